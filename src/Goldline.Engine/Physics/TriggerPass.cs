using System.Diagnostics;
using System.Numerics;
using Goldline.Engine.Collections;
using Goldline.Engine.Scheduling;

namespace Goldline.Engine.Physics;

/// <summary>
/// Brings the (trigger, solid) pairs up to date once a step, after the contacts, and turns what changed into
/// events. This is the hot loop of a battle: every unit's range against the bodies near it.
/// <para>A pair counts as inside when the filter lets the two meet and their shapes overlap: a sphere and a round
/// solid by the squared distance from the sphere's centre to the solid's core (<see cref="Overlap"/>), anything else
/// by the exact test. Every way below of deciding a pair decides it by that, so the outcome is the same as testing
/// every pair again from nothing, which the tests and the benchmark check.</para>
/// <para>The solids are listed in columns (<see cref="SolidColumns"/>). A sphere trigger that moved little looks at
/// the solids near it eight at a time and takes up only those near its boundary, within what the two moved since
/// the last step: the pairs deep inside or far outside cannot have changed and cost nothing more. A trigger that is
/// new, changed, moved far or is not a sphere is checked completely. A solid that moved far, is new or changed
/// (<see cref="FarMove"/>) is looked at exactly by every sphere near it, and once the triggers are done its pairs
/// with triggers that did not look at it are checked one by one.</para>
/// <para>Listing the solids and deciding the triggers are one round of work (on several threads in large scenes):
/// the table is listed in parts, the steady solids sorted in bands of rows and those that jumped into their grid, and
/// once they are, the triggers are decided in slices, each slice from the pairs as they stood at the start of the
/// step, into its own list of changes; the changes are then carried out slice by slice in table order. The events go
/// out by trigger in table order, its exits and then its enters, each by the solid's registration: the same to the
/// bit on one thread as on many.</para>
/// </summary>
internal sealed class TriggerPass
{
    /// <summary>A collider that moved more than this in one step counts as having jumped.</summary>
    public const float FarMove = 0.25f;

    /// <summary>Triggers per slice: enough to be worth a thread's while. The last few rounds' worth of a shared pass
    /// go in smaller slices, so that the threads run out of work at about the same time.</summary>
    private const int TriggersPerSlice = 32, TriggersPerLastSlice = 8, LastRounds = 2;

    private readonly ColliderTable _table;
    private readonly LayerMatrix _layers;
    private readonly SolidColumns _solids = new();
    private readonly TriggerPairs _pairs = new();
    private readonly IndexList _triggers = new();
    private readonly IndexList _jumped = new();
    private readonly IndexList _scratch = new();
    private readonly Changes _far = new();
    private Changes[] _slices = [];
    private Worker[] _workers = [new Worker()];
    private int[] _fullAt = new int[64];
    private readonly Action<int, int> _work;
    private int _step, _parts, _listed, _sorted, _phase, _bigEnd, _bigSlices;
    private long _listedAt;
    private bool _allPairs;

    public TriggerPass(ColliderTable table, LayerMatrix layers)
    {
        _table = table;
        _layers = layers;
        _work = Work;
    }

    public TriggerPairs Pairs => _pairs;

    /// <summary>Makes room for collider slots up to <paramref name="slots"/>.</summary>
    public void EnsureSlots(int slots)
    {
        _pairs.EnsureSlots(slots);
        if (_fullAt.Length < slots) Array.Resize(ref _fullAt, Math.Max(slots, _fullAt.Length * 2));
        foreach (var w in _workers) w.EnsureSlots(slots);
    }

    private void EnsureWorkers(int helpers)
    {
        if (_workers.Length >= helpers + 1) return;
        int old = _workers.Length;
        Array.Resize(ref _workers, helpers + 1);
        for (int w = old; w < _workers.Length; w++)
        {
            _workers[w] = new Worker();
            _workers[w].EnsureSlots(_table.Capacity);
        }
    }

    /// <summary>The collider in <paramref name="slot"/> leaves or changes role: its pairs go without a word.</summary>
    public void Forget(int slot) => _pairs.RemoveAll(slot);

    /// <summary>
    /// Runs the pass: the pairs are brought up to date and every change is added to <paramref name="events"/>. With
    /// <paramref name="helpers"/> above 0 the work is shared through <paramref name="workers"/>.
    /// </summary>
    public void Run(float cellSize, bool allPairs, IWorkDispatcher? workers, int helpers, PhysicsEvents events, PhysicsStats stats)
    {
        bool shared = workers is not null && helpers > 0;
        if (shared) EnsureWorkers(helpers);
        _step++;
        _allPairs = allPairs;
        long start = Stopwatch.GetTimestamp();
        // One round: the solids are listed in parts, sorted in bands, then the triggers are decided in slices (as many
        // as the table's triggers make; any more are decided after it).
        int parts = shared ? helpers + 1 : 1;
        _solids.Begin(_table, cellSize, FarMove, parts);
        _parts = parts;
        _listed = _sorted = 0;
        _phase = 0;
        int expected = _table.Triggers;
        _bigEnd = shared ? Math.Max(0, expected - LastRounds * parts * TriggersPerSlice) : int.MaxValue;
        _bigSlices = shared ? (_bigEnd + TriggersPerSlice - 1) / TriggersPerSlice : int.MaxValue;
        int planned = SlicesFor(expected);
        EnsureSlices(planned);
        if (shared) workers!.Run(Listing(parts) + planned, _work, helpers);
        else for (int k = 0; k < Listing(parts) + planned; k++) Work(0, k);
        int slices = SlicesFor(_triggers.Count);
        if (slices > planned)
        {
            EnsureSlices(slices);
            for (int k = planned; k < slices; k++) DecideSlice(0, k);
        }
        stats.SolidsMilliseconds = Stopwatch.GetElapsedTime(start, _listedAt).TotalMilliseconds;

        // Carried out in table order; then the pairs of solids that jumped, with triggers that did not look at them.
        for (int k = 0; k < slices; k++)
        {
            var slice = _slices[k];
            for (int c = 0; c < slice.Count; c++)
            {
                long pair = slice.Pairs[c];
                int t = (int)(pair >> 32), s = (int)(uint)pair;
                if (Changes.Entered(slice.Keys[c])) _pairs.Add(t, s);
                else _pairs.Remove(t, s);
            }
        }
        long far = Stopwatch.GetTimestamp();
        _far.Count = 0;
        var triggersOf = _scratch;
        for (int j = 0; j < _jumped.Count; j++)
        {
            int s = _jumped.Items[j];
            triggersOf.Clear();
            _pairs.TriggersOf(s, triggersOf);
            for (int i = 0; i < triggersOf.Count; i++)
            {
                int t = triggersOf.Items[i];
                if (_fullAt[t] == _step || Inside(t, s)) continue;
                _far.Add(t, s, _table.Serial(s), entered: false);
                _pairs.Remove(t, s);
            }
        }
        stats.FarMovesMilliseconds = Stopwatch.GetElapsedTime(far).TotalMilliseconds;

        Report(slices, events, stats);
        stats.FarMoves = _jumped.Count;
        stats.TriggerContacts = _pairs.Count;
        stats.Triggers = _triggers.Count;
    }

    /// <summary>The changes become events, by trigger in table order, exits before enters, then by the solid's
    /// registration. The slices are in that order already, one after the other; the few pairs ended by the solids'
    /// pass are sorted and merged in.</summary>
    private void Report(int slices, PhysicsEvents events, PhysicsStats stats)
    {
        int enters = 0, exits = 0;
        var far = _far;
        if (far.Count > 1) Array.Sort(far.Keys, far.Pairs, 0, far.Count);
        int f = 0;
        for (int k = 0; k < slices; k++)
        {
            var slice = _slices[k];
            for (int c = 0; c < slice.Count; c++)
            {
                long key = slice.Keys[c];
                for (; f < far.Count && far.Keys[f] < key; f++) Emit(far.Keys[f], far.Pairs[f], events, ref enters, ref exits);
                Emit(key, slice.Pairs[c], events, ref enters, ref exits);
            }
        }
        for (; f < far.Count; f++) Emit(far.Keys[f], far.Pairs[f], events, ref enters, ref exits);
        stats.TriggerEnters = enters;
        stats.TriggerExits = exits;

        long scanned = 0, shellHits = 0;
        int full = 0, tests = 0;
        foreach (var w in _workers)
        {
            scanned += w.Scanned;
            shellHits += w.ShellHits;
            full += w.FullChecks;
            tests += w.NarrowTests;
            w.Scanned = w.ShellHits = 0;
            w.FullChecks = w.NarrowTests = 0;
        }
        stats.Scanned += scanned;
        stats.ShellHits += shellHits;
        stats.FullChecks = full;
        stats.NarrowTests += tests;
    }

    private void Emit(long key, long pair, PhysicsEvents events, ref int enters, ref int exits)
    {
        var trigger = _table[(int)(pair >> 32)]!;
        var solid = _table[(int)(uint)pair]!;
        if (Changes.Entered(key))
        {
            enters++;
            events.TriggerEnter(trigger, solid);
        }
        else
        {
            exits++;
            events.TriggerExit(trigger, solid);
        }
    }

    /// <summary>The first trigger of slice <paramref name="k"/>: slices of <see cref="TriggersPerSlice"/> up to
    /// <see cref="_bigEnd"/>, then of <see cref="TriggersPerLastSlice"/>.</summary>
    private int SliceStart(int k)
        => k <= _bigSlices ? (int)Math.Min((long)k * TriggersPerSlice, _bigEnd) : _bigEnd + (k - _bigSlices) * TriggersPerLastSlice;

    /// <summary>How many slices <paramref name="triggers"/> triggers make.</summary>
    private int SlicesFor(int triggers)
    {
        if (triggers <= _bigEnd) return (triggers + TriggersPerSlice - 1) / TriggersPerSlice;
        return _bigSlices + (triggers - _bigEnd + TriggersPerLastSlice - 1) / TriggersPerLastSlice;
    }

    private void EnsureSlices(int slices)
    {
        if (_slices.Length >= slices) return;
        int old = _slices.Length;
        Array.Resize(ref _slices, Math.Max(slices, old * 2));
        for (int k = old; k < _slices.Length; k++) _slices[k] = new Changes();
    }

    /// <summary>The pieces of a round that list the solids: the parts, the grid of those that jumped, the bands.</summary>
    private static int Listing(int parts) => 2 * parts + 1;

    /// <summary>
    /// Piece <paramref name="k"/> of the pass's round on <paramref name="worker"/>: the first parts list the solids,
    /// the next one makes the grid of those that jumped and the next ones sort the steady ones in bands of rows, the
    /// rest decide slices of triggers. The dispatcher takes up the pieces in order, so a piece waits only for pieces
    /// already taken up: the grids wait until every part is listed, slices until both grids are made. The last part to
    /// finish joins the lists, the last grid piece the bounds.
    /// </summary>
    private void Work(int worker, int k)
    {
        int parts = _parts;
        if (k < parts)
        {
            try
            {
                _solids.ListPart(k);
            }
            finally
            {
                if (Interlocked.Increment(ref _listed) == parts) Advance(1);
            }
        }
        else if (k < Listing(parts))
        {
            AwaitPhase(1);
            try
            {
                if (k == parts) _solids.SortJumped();
                else _solids.SortBand(k - parts - 1);
            }
            finally
            {
                if (Interlocked.Increment(ref _sorted) == parts + 1) Advance(2);
            }
        }
        else
        {
            AwaitPhase(2);
            DecideSlice(worker, k - Listing(parts));
        }
    }

    /// <summary>The work that ends a phase of the round, on the thread that finished its last piece; then the next
    /// phase may begin.</summary>
    private void Advance(int phase)
    {
        try
        {
            if (phase == 1) _solids.Join(_triggers, _jumped);
            else
            {
                _solids.Finish();
                _listedAt = Stopwatch.GetTimestamp();
            }
        }
        finally
        {
            Volatile.Write(ref _phase, phase);
        }
    }

    private void AwaitPhase(int phase)
    {
        if (Volatile.Read(ref _phase) >= phase) return;
        var spin = new SpinWait();
        while (Volatile.Read(ref _phase) < phase) spin.SpinOnce(sleep1Threshold: -1);
    }

    /// <summary>Decides slice <paramref name="k"/> with the scratch of <paramref name="worker"/>.</summary>
    private void DecideSlice(int worker, int k)
    {
        var w = _workers[worker];
        var slice = _slices[k];
        slice.Count = 0;
        int end = Math.Min(_triggers.Count, SliceStart(k + 1));
        for (int i = SliceStart(k); i < end; i++)
        {
            int t = _triggers.Items[i];
            int from = slice.Count;
            ref readonly var ts = ref _table.Shape(t);
            if (ts.Kind != ShapeKind.Sphere || _table.Moved(t) > FarMove) CheckCompletely(t, slice, w);
            else CheckShell(t, slice, w);
            if (slice.Count - from > 1) slice.SortFrom(from);
        }
    }

    /// <summary>What the sphere trigger in slot <paramref name="t"/> lets meet it, for the columns' test.</summary>
    private SolidGrid.Filter FilterOf(int t)
    {
        int layer = _table.Layer(t), body = _table.BodyId(t);
        return new SolidGrid.Filter(_table.Owner(t), body == 0 ? int.MinValue : body, (int)_layers.MaskOf(layer) & ~_table.Exclude(t), 1 << layer);
    }

    /// <summary>A sphere trigger that moved a little: only the solids near its boundary can have come or gone.</summary>
    private void CheckShell(int t, Changes slice, Worker w)
    {
        ref readonly var ts = ref _table.Shape(t);
        float moved = _table.Moved(t);
        var c = ts.Center;
        float r = ts.Radius;
        var filter = FilterOf(t);
        var hits = w.Hits;
        hits.Clear();

        // Solids that moved little: every one inside now, or at the last step, has its centre within the reach (it
        // touches, or touched, the sphere within what the two moved). Those whose centre is within the hole are
        // surely inside now and were at the last step: whole cells of them are left out.
        var steady = _solids.Steady;
        float margin = moved + steady.MarginMax;
        float reach = r + margin + steady.PadReach;
        float hole = 0f, deep = r + steady.InnerMin - margin;
        if (deep > 0f)
        {
            float gap = MathF.Max(0f, MathF.Max(steady.CoresFrom - c.Y, c.Y - steady.CoresTo));
            if (gap < deep) hole = MathF.Sqrt(deep * deep - gap * gap) - steady.CoreSpread - HoleSlack;
        }
        if (_allPairs)
        {
            steady.All(w.Chunks);
            w.Scanned += steady.Count;
        }
        else w.Scanned += steady.Annulus(c, reach, hole, w.Chunks);
        steady.SphereHits(w.Chunks, c, r, moved, filter, hits);
        Settle(t, ts, steady, steady: true, hits, slice, w);

        // Solids that jumped: all of those inside now are looked at (the pairs of the others go by the solids' pass).
        var jumped = _solids.Jumped;
        if (jumped.Count > 0 && (jumped.Layers & filter.Takes) != 0)
        {
            hits.Clear();
            if (_allPairs)
            {
                jumped.All(w.Chunks);
                w.Scanned += jumped.Count;
            }
            else w.Scanned += jumped.Circle(c, r + jumped.PadReach, w.Chunks);
            jumped.SphereHits(w.Chunks, c, r, moved, filter, hits);
            Settle(t, ts, jumped, steady: false, hits, slice, w);
        }

        // The few very large solids (ground, walls, buildings): by their distance to the centre. One that may not
        // meet the trigger and moved little was not inside (one that jumped goes by the solids' pass).
        var large = _solids.Large;
        for (int i = 0; i < _solids.LargeCount; i++)
        {
            ref readonly var e = ref large[i];
            if (e.Owner == filter.Owner || e.Body == filter.Body || (e.LayerBit & filter.Takes) == 0 || (e.Exclude & filter.LayerBit) != 0)
                continue;
            float apart = moved + (e.Moved > FarMove ? float.PositiveInfinity : e.Moved);
            float far = r + apart;
            if (e.Min.X > c.X + far || e.Max.X < c.X - far || e.Min.Y > c.Y + far || e.Max.Y < c.Y - far
                || e.Min.Z > c.Z + far || e.Max.Z < c.Z - far)
                continue; // surely out now and at the last step
            int s = e.Slot;
            ref readonly var os = ref _table.Shape(s);
            if (e.Upright)
            {
                // A box that is not turned is its bounds: the squared distance to them, without a root.
                float dx = MathF.Max(MathF.Max(e.Min.X - c.X, c.X - e.Max.X), 0f);
                float dy = MathF.Max(MathF.Max(e.Min.Y - c.Y, c.Y - e.Max.Y), 0f);
                float dz = MathF.Max(MathF.Max(e.Min.Z - c.Z, c.Z - e.Max.Z), 0f);
                float d2 = dx * dx + dy * dy + dz * dz, inner = r - apart;
                bool inside = d2 == 0f ? r > apart : inner >= 0f && d2 <= inner * inner;
                if (d2 > far * far || inside) continue; // unchanged since the last step
            }
            else
            {
                float distance = os.Kind == ShapeKind.Box ? DistanceToBox(os, c) : DistanceToRound(os, c);
                bool surelyIn = distance <= 0f ? r > apart : distance <= r - apart;
                if (distance > far || surelyIn) continue; // unchanged since the last step
            }
            w.NarrowTests++;
            Settle(t, s, Overlap(ts, os), slice);
        }
    }

    /// <summary>How much smaller than their bound the left-out cells' circle is taken, well above the rounding of
    /// world coordinates.</summary>
    private const float HoleSlack = 1e-3f;

    /// <summary>
    /// Settles the shell hits of the sphere trigger <paramref name="t"/> in <paramref name="grid"/>: a round solid by
    /// the columns' test, a box by the exact one. Among the solids that moved little (<paramref name="steady"/>), the
    /// pair of a round solid and a sphere that moved little was decided at the last step by the columns' test on the
    /// shapes of then (it has been so since either side was new or changed), so whether it was inside is that test
    /// on the cores the table kept from then: no look at the pair table, which is far larger than they are.
    /// </summary>
    private void Settle(int t, in WorldShape ts, SolidGrid grid, bool steady, IndexList hits, Changes slice, Worker w)
    {
        w.ShellHits += hits.Count;
        var slots = grid.Slots;
        var boxes = grid.IsBox;
        ref readonly var before = ref _table.LastCore(t);
        var center = new Vector3(before.Ax, before.Ay, before.Az);
        for (int h = 0; h < hits.Count; h++)
        {
            int hit = hits.Items[h];
            int k = hit & SolidGrid.PositionMask;
            int s = slots[k];
            if (boxes[k])
            {
                w.NarrowTests++;
                Settle(t, s, Narrowphase.Overlaps(ts, _table.Shape(s)), slice);
                continue;
            }
            bool inside = (hit & SolidGrid.InsideBit) != 0;
            if (!steady) Settle(t, s, inside, slice);
            else if (inside != _table.LastCore(s).Touches(center, before.Radius)) slice.Add(t, s, _table.Serial(s), inside);
        }
    }

    /// <summary>Checks a trigger completely: every solid near it, then every pair it had.</summary>
    private void CheckCompletely(int t, Changes slice, Worker w)
    {
        _fullAt[t] = _step;
        w.FullChecks++;
        int stamp = w.NextStamp();
        var marks = w.Marks;
        ref readonly var ts = ref _table.Shape(t);
        Find(t, ts, _solids.Steady, marks, stamp, slice, w);
        Find(t, ts, _solids.Jumped, marks, stamp, slice, w);
        var large = _solids.Large;
        for (int i = 0; i < _solids.LargeCount; i++)
        {
            int s = large[i].Slot;
            ref readonly var os = ref _table.Shape(s);
            if (!ts.BoundsOverlap(os) || !_table.MayMeet(t, s, _layers)) continue;
            w.NarrowTests++;
            if (Overlap(ts, os)) Enter(t, s, marks, stamp, slice);
        }
        var members = w.Members;
        members.Clear();
        _pairs.SolidsOf(t, members);
        for (int m = 0; m < members.Count; m++)
        {
            int s = members.Items[m];
            if (marks[s] != stamp) slice.Add(t, s, _table.Serial(s), entered: false);
        }
    }

    /// <summary>Marks the solids of <paramref name="grid"/> inside the trigger, entering those that were not.</summary>
    private void Find(int t, in WorldShape ts, SolidGrid grid, int[] marks, int stamp, Changes slice, Worker w)
    {
        if (grid.Count == 0) return;
        var slots = grid.Slots;
        var chunks = w.Chunks;
        if (ts.Kind == ShapeKind.Sphere)
        {
            var hits = w.Hits;
            hits.Clear();
            if (_allPairs) grid.All(chunks);
            else grid.Circle(ts.Center, ts.Radius + grid.PadReach, chunks);
            grid.SphereHits(chunks, ts.Center, ts.Radius, -1f, FilterOf(t), hits);
            w.Scanned += SolidGrid.Entries(chunks);
            for (int h = 0; h < hits.Count; h++)
            {
                int k = hits.Items[h] & SolidGrid.PositionMask;
                int s = slots[k];
                if (grid.IsBox[k])
                {
                    w.NarrowTests++;
                    if (!Narrowphase.Overlaps(ts, _table.Shape(s))) continue;
                }
                Enter(t, s, marks, stamp, slice);
            }
            return;
        }
        if (_allPairs) grid.All(chunks);
        else grid.Box(ts.Min, ts.Max, chunks);
        w.Scanned += SolidGrid.Entries(chunks);
        for (int i = 0; i < chunks.Count; i++)
        {
            int chunk = chunks.Items[i];
            for (uint lanes = (uint)chunk & 0xFFu; lanes != 0; lanes &= lanes - 1)
            {
                int s = slots[SolidGrid.Position(chunk, BitOperations.TrailingZeroCount(lanes))];
                ref readonly var os = ref _table.Shape(s);
                if (!ts.BoundsOverlap(os) || !_table.MayMeet(t, s, _layers)) continue;
                w.NarrowTests++;
                if (Overlap(ts, os)) Enter(t, s, marks, stamp, slice);
            }
        }
    }

    /// <summary>A solid found inside a trigger that is checked completely: marked, and entered when it was not inside.</summary>
    private void Enter(int t, int s, int[] marks, int stamp, Changes slice)
    {
        marks[s] = stamp;
        if (!_pairs.Contains(t, s)) slice.Add(t, s, _table.Serial(s), entered: true);
    }

    /// <summary>Notes that the pair's standing becomes <paramref name="inside"/>, when it is not that already.</summary>
    private void Settle(int t, int s, bool inside, Changes slice)
    {
        if (inside != _pairs.Contains(t, s)) slice.Add(t, s, _table.Serial(s), inside);
    }

    /// <summary>Whether the solid in slot <paramref name="s"/> counts as inside the trigger in slot <paramref name="t"/> now.</summary>
    private bool Inside(int t, int s) => _table.MayMeet(t, s, _layers) && Overlap(_table.Shape(t), _table.Shape(s));

    /// <summary>Whether a trigger's shape and a solid's overlap, as the pass decides it: a sphere and a round solid
    /// by the squared distance from the centre to the core segment (the arithmetic of the columns' test), anything
    /// else by the exact test.</summary>
    public static bool Overlap(in WorldShape trigger, in WorldShape solid)
    {
        if (trigger.Kind != ShapeKind.Sphere || solid.Kind == ShapeKind.Box) return Narrowphase.Overlaps(trigger, solid);
        return new ShapeCore(solid).Touches(trigger.Center, trigger.Radius);
    }

    /// <summary>Distance from a point to a box (0 inside), in plain arithmetic: this runs for every trigger and step.</summary>
    private static float DistanceToBox(in WorldShape box, Vector3 p)
    {
        float dx = p.X - box.Center.X, dy = p.Y - box.Center.Y, dz = p.Z - box.Center.Z;
        float lx = dx * box.AxisX.X + dy * box.AxisX.Y + dz * box.AxisX.Z;
        float ly = dx * box.AxisY.X + dy * box.AxisY.Y + dz * box.AxisY.Z;
        float lz = dx * box.AxisZ.X + dy * box.AxisZ.Y + dz * box.AxisZ.Z;
        float ox = MathF.Max(MathF.Abs(lx) - box.Half.X, 0f);
        float oy = MathF.Max(MathF.Abs(ly) - box.Half.Y, 0f);
        float oz = MathF.Max(MathF.Abs(lz) - box.Half.Z, 0f);
        return MathF.Sqrt(ox * ox + oy * oy + oz * oz);
    }

    private static float DistanceToRound(in WorldShape round, Vector3 p)
        => Vector3.Distance(p, Narrowphase.ClosestPointOnSegment(round.A, round.B, p)) - round.Radius;

    /// <summary>Bytes kept between the objects that different threads write.</summary>
    private const int Spacer = 128;

    /// <summary>Scratch and counters of one thread of the pass. What a thread writes for every trigger must not share
    /// a cache line with another thread's: the objects of one worker are made together and followed by a spacer.</summary>
    private sealed class Worker
    {
        public readonly IndexList Hits = new();
        public readonly IndexList Members = new();
        public readonly IndexList Chunks = new();
        public int[] Marks = new int[64];
        private int _stamp;
        public long Scanned, ShellHits;
        public int FullChecks, NarrowTests;
        private readonly byte[] _spacer = new byte[Spacer];

        public void EnsureSlots(int slots)
        {
            if (Marks.Length < slots) Array.Resize(ref Marks, Math.Max(slots, Marks.Length * 2));
        }

        public int NextStamp()
        {
            if (_stamp == int.MaxValue)
            {
                Array.Clear(Marks);
                _stamp = 0;
            }
            return ++_stamp;
        }
    }

    /// <summary>Changes of pairs in the order they are to be reported: a key (trigger, exit or enter, the solid's
    /// serial) and the pair (trigger and solid slots).</summary>
    private sealed class Changes
    {
        public long[] Keys = new long[32];
        public long[] Pairs = new long[32];
        public int Count;
        private readonly byte[] _spacer = new byte[Spacer];

        public static bool Entered(long key) => (key & (1L << 32)) != 0;

        public void Add(int trigger, int solid, int serial, bool entered)
        {
            if (Count == Keys.Length) Grow(Count * 2);
            Keys[Count] = ((long)trigger << 33) | (entered ? 1L << 32 : 0L) | (uint)serial;
            Pairs[Count] = ((long)trigger << 32) | (uint)solid;
            Count++;
        }

        /// <summary>Sorts the changes from <paramref name="from"/> on by key (one trigger's few: insertion).</summary>
        public void SortFrom(int from)
        {
            for (int i = from + 1; i < Count; i++)
            {
                long key = Keys[i], pair = Pairs[i];
                int j = i - 1;
                while (j >= from && Keys[j] > key)
                {
                    Keys[j + 1] = Keys[j];
                    Pairs[j + 1] = Pairs[j];
                    j--;
                }
                Keys[j + 1] = key;
                Pairs[j + 1] = pair;
            }
        }

        private void Grow(int size)
        {
            Array.Resize(ref Keys, size);
            Array.Resize(ref Pairs, size);
        }
    }
}

using System.Numerics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// The contacts of moving bodies, once a step after the poses are taken: a body that moved further than half its
/// own thickness is first swept back along its path to the first solid it meets; then each of its solid colliders
/// is pushed out of the solids it overlaps (against another moving body both give way, in inverse proportion to
/// their masses) and loses the velocity that drives it in. A contact that was not there at the last step is a
/// collision: both sides hear <c>OnCollisionEnter</c>, by the other side's registration. Two static or kinematic
/// colliders never make contact.
/// </summary>
internal sealed class ContactSolver
{
    /// <summary>Separation under which a resting contact still counts as touching (so it does not re-enter every step).</summary>
    public const float Skin = 0.01f;

    private const int MaxSweepSteps = 16;

    private readonly ColliderTable _colliders;
    private readonly BodyTable _bodies;
    private readonly LayerMatrix _layers;
    private readonly IndexList _candidates = new();
    private readonly IndexList _sweepPairs = new();
    private readonly List<ContactRecord> _entered = new(16);
    private static readonly Comparison<ContactRecord> s_bySerial = static (x, y) => x.Serial.CompareTo(y.Serial);

    public ContactSolver(ColliderTable colliders, BodyTable bodies, LayerMatrix layers)
    {
        _colliders = colliders;
        _bodies = bodies;
        _layers = layers;
    }

    /// <summary>Exact shape tests of the last <see cref="Resolve"/>.</summary>
    public int NarrowTests { get; private set; }

    /// <summary>Contact sets made so far: the table makes a slot's set when it is first asked for it, here.</summary>
    public long ContactSetsMade { get; private set; }

    /// <summary>Times a contact set's lists grew (a collider touching more solids than it ever did).</summary>
    public long ContactSetGrowths { get; private set; }

    /// <summary>Places of the lists a step works in (grows only).</summary>
    public int Room => _candidates.Room + _sweepPairs.Room + _entered.Capacity;

    public void Resolve(BroadphaseGrid grid, bool allPairs, PhysicsEvents events)
    {
        NarrowTests = 0;
        var table = _colliders;
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var b = _bodies[bi];
            var cols = _bodies.Colliders(bi);
            if (!b.IsDynamic || cols.Count == 0) continue;
            Sweep(bi, grid, allPairs);
            for (int k = 0; k < cols.Count; k++)
            {
                int ci = cols[k];
                if (!table.IsSolid(ci)) continue;
                var c = table[ci]!;
                var set = table.Contacts(ci);
                if (set.Fresh)
                {
                    set.Fresh = false;
                    ContactSetsMade++;
                }
                int room = set.Room;
                int stamp = table.NextMark();
                var marks = table.Marks;
                set.MarkPrevious(marks, table.Serials, stamp);
                _entered.Clear();
                _candidates.Clear();
                ref readonly var own = ref table.Shape(ci);
                grid.Query(own.Min, own.Max, Skin, allPairs, _candidates);
                for (int n = 0; n < _candidates.Count; n++)
                {
                    int oi = _candidates.Items[n];
                    if (!table.MayMeet(ci, oi, _layers)) continue;
                    var ob = table.Body(oi);
                    bool otherDynamic = ob is not null && ob.IsDynamic;
                    if (otherDynamic && table.Serial(oi) < table.Serial(ci)) continue; // that side handles the pair
                    NarrowTests++;
                    if (!Narrowphase.Contact(table.Shape(ci), table.Shape(oi), Skin, out var normal, out float depth, out var point)) continue;
                    if (marks[oi] == stamp + 1) continue;
                    bool entering = marks[oi] != stamp;
                    marks[oi] = stamp + 1;
                    set.Add(oi, table.Serial(oi));
                    var relative = b.Velocity - (otherDynamic ? ob!.Velocity : Vector3.Zero);
                    if (entering) _entered.Add(new ContactRecord(table[oi]!, table.Serial(oi), point, normal, relative));
                    if (depth > 0f) Respond(bi, otherDynamic ? ob : null, normal, depth);
                }
                set.Finish();
                if (set.Room != room) ContactSetGrowths++;
                if (_entered.Count > 1) _entered.Sort(s_bySerial);
                for (int e = 0; e < _entered.Count; e++)
                {
                    var rec = _entered[e];
                    events.CollisionEnter(c, rec.Other, rec.Point, rec.Normal, rec.RelativeVelocity);
                    events.CollisionEnter(rec.Other, c, rec.Point, -rec.Normal, -rec.RelativeVelocity);
                }
            }
        }
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var push = _bodies.Push(bi);
            if (push != Vector3.Zero) _bodies[bi].Transform.Position += push;
        }
    }

    /// <summary>Pushes a moving body out of a contact and removes the velocity that drives it in. Against another
    /// moving body both move, in inverse proportion to their masses.</summary>
    private void Respond(int index, Rigidbody? other, Vector3 normal, float depth)
    {
        var a = _bodies[index];
        if (other is null)
        {
            Move(index, normal * depth);
            float vn = Vector3.Dot(a.Velocity, normal);
            if (vn < 0f) a.Velocity -= normal * vn;
            return;
        }
        float wa = 1f / MathF.Max(a.Mass, 1e-6f), wb = 1f / MathF.Max(other.Mass, 1e-6f);
        float sum = wa + wb;
        Move(index, normal * (depth * wa / sum));
        Move(other.Slot, normal * (-depth * wb / sum));
        float rel = Vector3.Dot(a.Velocity - other.Velocity, normal);
        if (rel < 0f)
        {
            float j = -rel / sum;
            a.Velocity += normal * (j * wa);
            other.Velocity -= normal * (j * wb);
        }
    }

    /// <summary>Moves a body's colliders' shapes now and the body itself once every contact is done.</summary>
    private void Move(int index, Vector3 offset)
    {
        _bodies.Push(index) += offset;
        var cols = _bodies.Colliders(index);
        for (int i = 0; i < cols.Count; i++) _colliders.Translate(cols[i], offset);
    }

    /// <summary>A body that moved further than half its own thickness this step is taken back along its path to
    /// the first place where it touches a solid it was not already touching at the start of the step, so that fast
    /// projectiles do not pass through thin things.</summary>
    private void Sweep(int index, BroadphaseGrid grid, bool allPairs)
    {
        var table = _colliders;
        var body = _bodies[index];
        var travel = body.Transform.Position - _bodies.StepStart(index);
        float distance = travel.Length();
        if (distance < 1e-6f) return;
        var cols = _bodies.Colliders(index);
        float thin = float.PositiveInfinity;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < cols.Count; i++)
        {
            int ci = cols[i];
            if (!table.IsSolid(ci)) continue;
            ref readonly var s = ref table.Shape(ci);
            thin = MathF.Min(thin, s.MinExtent);
            min = Vector3.Min(min, Vector3.Min(s.Min, s.Min - travel));
            max = Vector3.Max(max, Vector3.Max(s.Max, s.Max - travel));
        }
        if (float.IsPositiveInfinity(thin) || distance <= thin * 0.5f) return;
        int steps = Math.Min(MaxSweepSteps, (int)MathF.Ceiling(distance / MathF.Max(thin * 0.5f, 1e-4f)));

        _candidates.Clear();
        grid.Query(min, max, 0f, allPairs, _candidates);

        // The pairs (own collider, other) worth following: not already touching at the start.
        _sweepPairs.Clear();
        for (int i = 0; i < cols.Count; i++)
        {
            int ci = cols[i];
            if (!table.IsSolid(ci)) continue;
            var atStart = table.Shape(ci);
            atStart.Translate(-travel);
            for (int n = 0; n < _candidates.Count; n++)
            {
                int oi = _candidates.Items[n];
                if (!table.MayMeet(ci, oi, _layers)) continue;
                NarrowTests++;
                if (atStart.BoundsOverlap(table.Shape(oi)) && Narrowphase.Overlaps(atStart, table.Shape(oi))) continue;
                _sweepPairs.Add(ci);
                _sweepPairs.Add(oi);
            }
        }
        if (_sweepPairs.Count == 0) return;

        for (int k = 1; k < steps; k++)
        {
            var back = -travel * (1f - (float)k / steps);
            for (int p = 0; p < _sweepPairs.Count; p += 2)
            {
                var moved = table.Shape(_sweepPairs.Items[p]);
                moved.Translate(back);
                ref readonly var other = ref table.Shape(_sweepPairs.Items[p + 1]);
                NarrowTests++;
                if (!moved.BoundsOverlap(other) || !Narrowphase.Overlaps(moved, other)) continue;
                body.Transform.Position += back;
                for (int j = 0; j < cols.Count; j++) table.Translate(cols[j], back);
                return;
            }
        }
    }

    private readonly record struct ContactRecord(Collider Other, int Serial, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}

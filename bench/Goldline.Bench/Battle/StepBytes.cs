using Goldline.Engine;
using Goldline.Engine.Effects;
using Goldline.Engine.Physics;
using Goldline.Engine.Scheduling;
using Goldline.Engine.UI;
using Goldline.Game.Battle;
using Goldline.Game.UI;

namespace Goldline.Bench.Battle;

/// <summary>
/// The bytes of each measured step of a fight, told apart by whether the step grew some storage to a new high. Before
/// and after each step it reads what the game and the engine count where their storage grows: the physics tables
/// (the collider table doubling; the slots in use, its list of free slots and the body table at a new high; the
/// trigger pairs' matrix taking a new band of slots or rows;
/// contact sets made or grown; the contacts' grid and lists, the callbacks' list), the fighters' enemy lists (their capacities), the object pool (copies made, its queues' and lists'
/// room), particle pools made (an arrow's impact shown for its first time), and the engine's lists (update lists,
/// the UI's canvases — a unit's health bar shown for its first time —, busy particle systems). A step in which none
/// of them moved is steady: it should allocate nothing, and whatever it allocates is unexplained and shown as such.
/// </summary>
internal sealed class StepBytes
{
    /// <summary>What can grow, in the order they are printed.</summary>
    public static readonly string[] Kinds = ["physics tables", "enemy lists", "pool copies", "particle pools", "engine lists"];

    private readonly World _world;
    private readonly PhysicsSystem _physics;
    private readonly EffectsSystem _effects;
    private readonly UiSystem _ui;
    private readonly List<SoliderBase> _fighters;
    private readonly WorkerGang? _helpers;
    // The counts read around each step, and the kind each belongs to.
    private static readonly int[] s_kindOf = [0, 1, 2, 2, 3, 4];
    private readonly long[] _before = new long[6], _after = new long[6];
    private readonly bool[] _grew = new bool[5];
    private readonly int[] _listRoom;
    private long _listBytes;

    public StepBytes(World world)
    {
        _world = world;
        _physics = world.GetSystem<PhysicsSystem>();
        _effects = world.GetSystem<EffectsSystem>();
        _ui = world.GetSystem<UiSystem>();
        _fighters = world.FindObjectsOfType<SoliderBase>();
        _helpers = world.Workers as WorkerGang;
        _listRoom = new int[_fighters.Count];
        for (int i = 0; i < _fighters.Count; i++) _listRoom[i] = _fighters[i].enemyList.Capacity;
        Read(_before);
    }

    /// <summary>Bytes allocated so far by the stepping thread (this one) and by the world's helper threads in their share
    /// of the steps' work; what other threads of the process allocate (finalizers, the runtime's listeners) is not the
    /// step's.</summary>
    public long Allocated() => GC.GetAllocatedBytesForCurrentThread() + (_helpers?.HelperAllocatedBytes ?? 0);

    public int Steps { get; private set; }

    /// <summary>Steps that allocated nothing at all.</summary>
    public int ZeroSteps { get; private set; }

    /// <summary>Steps in which nothing grew, and their bytes.</summary>
    public int SteadySteps { get; private set; }

    public long SteadyBytes { get; private set; }

    /// <summary>Steady steps that allocated all the same: the first of them (its index in the window) and its bytes.</summary>
    public int Unexplained { get; private set; }

    public int FirstUnexplained { get; private set; } = -1;

    public long FirstUnexplainedBytes { get; private set; }

    /// <summary>Steps in which something grew, and their bytes.</summary>
    public int GrowthSteps { get; private set; }

    public long GrowthBytes { get; private set; }

    /// <summary>By <see cref="Kinds"/>: the steps in which each grew (a step may count under several).</summary>
    public int[] GrewIn { get; } = new int[5];

    public long TotalBytes { get; private set; }

    /// <summary>Steps in which only enemy lists grew; their bytes, and the bytes of the arrays those lists took on the way
    /// to their new capacity (a list doubles: 24 bytes of header and 8 a place). The two agree when the growth is all
    /// such a step allocated.</summary>
    public int ListOnlySteps { get; private set; }

    public long ListOnlyBytes { get; private set; }

    public long ListOnlyArrays { get; private set; }

    /// <summary>Takes the counts as they stand now, as the start of the next step (after steps that were not measured).</summary>
    public void Restart() => Read(_before);

    /// <summary>Records the step just made, which allocated <paramref name="bytes"/>.</summary>
    public void Add(long bytes)
    {
        Read(_after);
        Array.Clear(_grew);
        bool grew = false;
        for (int k = 0; k < _after.Length; k++)
            if (_after[k] != _before[k]) grew = _grew[s_kindOf[k]] = true;
        for (int k = 0; k < _grew.Length; k++)
            if (_grew[k]) GrewIn[k]++;
        if (_grew[1] && !_grew[0] && !_grew[2] && !_grew[3] && !_grew[4])
        {
            ListOnlySteps++;
            ListOnlyBytes += bytes;
            ListOnlyArrays += _listBytes;
        }
        Array.Copy(_after, _before, _after.Length);
        TotalBytes += bytes;
        if (bytes == 0) ZeroSteps++;
        if (grew)
        {
            GrowthSteps++;
            GrowthBytes += bytes;
        }
        else
        {
            SteadySteps++;
            SteadyBytes += bytes;
            if (bytes != 0 && Unexplained++ == 0)
            {
                FirstUnexplained = Steps;
                FirstUnexplainedBytes = bytes;
            }
        }
        Steps++;
    }

    private void Read(long[] into)
    {
        var s = _physics.Stats;
        into[0] = s.TableGrowths + s.ContactSetsMade + s.ContactSetGrowths + s.WorkRoom + s.FreeSlotsHigh + s.BodiesHigh + s.PairRoom + _physics.SlotCount;
        long room = 0;
        _listBytes = 0;
        for (int i = 0; i < _fighters.Count; i++)
        {
            int now = _fighters[i].enemyList.Capacity;
            room += now;
            for (int c = _listRoom[i]; c < now; c = Math.Max(c * 2, 4)) _listBytes += 24 + 8L * Math.Min(Math.Max(c * 2, 4), now);
            _listRoom[i] = now;
        }
        into[1] = room;
        var pool = ObjPool.instance;
        into[2] = pool.CopiesMade;
        into[3] = pool.Room;
        into[4] = _effects.PoolsMade;
        into[5] = _world.Lifecycle.Room + (long)_ui.Room + _effects.Room;
    }

    public double Mean => Steps == 0 ? 0 : (double)TotalBytes / Steps;

    public double GrowthMean => GrowthSteps == 0 ? double.NaN : (double)GrowthBytes / GrowthSteps;

    /// <summary>"physics tables 1, enemy lists 20, ...": what grew, in how many steps (kinds that never grew left out).</summary>
    public string WhatGrew()
    {
        var parts = new List<string>();
        for (int k = 0; k < Kinds.Length; k++)
            if (GrewIn[k] > 0) parts.Add($"{Kinds[k]} {GrewIn[k]}");
        return parts.Count == 0 ? "nothing" : string.Join(", ", parts);
    }

    /// <summary>The whole account on one line: the mean, the steps at 0 B, the steady steps' bytes, the growing steps'
    /// bytes and what grew, and any steady step that allocated.</summary>
    public string Summary()
    {
        string text = $"{Mean:0} B/step; {ZeroSteps} of {Steps} steps 0 B; steady {SteadySteps}: {SteadyBytes} B in all; "
            + $"growing {GrowthSteps}: {Format(GrowthMean)} B/step ({WhatGrew()})";
        if (ListOnlySteps > 0)
            text += ListOnlyBytes == ListOnlyArrays ? $"; the {ListOnlySteps} steps where only enemy lists grew allocated exactly their new arrays"
                : $"; the {ListOnlySteps} steps where only enemy lists grew allocated {ListOnlyBytes} B against {ListOnlyArrays} B of new arrays";
        if (Unexplained > 0) text += $"; UNEXPLAINED: {Unexplained} steady steps allocated, the first (step {FirstUnexplained} of the window) {FirstUnexplainedBytes} B";
        return text;
    }

    /// <summary>The mean and the steady steps' bytes, short.</summary>
    public string Short() => $"{Mean:0} B/step; steady {SteadySteps} of {Steps}: {SteadyBytes} B in all";

    private static string Format(double v) => double.IsNaN(v) ? "-" : v.ToString("0");
}

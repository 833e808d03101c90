namespace Goldline.Engine.Physics;

/// <summary>
/// The (trigger, solid) pairs that are inside each other, by collider slot. Every trigger has its own small hash of
/// the solids inside it (so the checks of one trigger stay in a few cache lines), and every solid a linked list of
/// its pairs, so a solid's pairs can be walked or dropped without searching. Beside the hash, every trigger keeps a
/// row of bits by solid slot: the question the step asks most ("is this solid inside?", for every solid near a
/// trigger's boundary) is one bit, and the hash is only looked at when a pair comes or goes. Storage only grows; a
/// steady step allocates nothing.
/// </summary>
internal sealed class TriggerPairs
{
    // Pool of pairs: their trigger and solid, and the links of the solid's list (one record per pair, so walking a
    // solid's pairs touches one cache line per pair).
    private PairRecord[] _records = new PairRecord[256];
    private int _poolUsed;
    private int _freePair = -1;

    // Per collider slot: as a trigger, its hash of solids (keys = solid slots, -1 empty; values = pairs) and count;
    // as a solid, the first of its pairs.
    private int[]?[] _keys = new int[]?[64];
    private int[]?[] _values = new int[]?[64];
    private int[] _countOf = new int[64];
    private int[] _firstOfSolid = new int[64];

    // Per trigger slot: bit s is set while solid slot s is inside (rows grow to the highest solid slot seen).
    private ulong[]?[] _bits = new ulong[]?[64];

    public int Count { get; private set; }

    public TriggerPairs() => Array.Fill(_firstOfSolid, -1);

    /// <summary>Makes room for collider slots up to <paramref name="slots"/>.</summary>
    public void EnsureSlots(int slots)
    {
        if (slots <= _firstOfSolid.Length) return;
        int old = _firstOfSolid.Length;
        int size = Math.Max(slots, old * 2);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _values, size);
        Array.Resize(ref _countOf, size);
        Array.Resize(ref _firstOfSolid, size);
        Array.Resize(ref _bits, size);
        Array.Fill(_firstOfSolid, -1, old, size - old);
    }

    /// <summary>Whether <paramref name="solid"/> is inside <paramref name="trigger"/>.</summary>
    public bool Contains(int trigger, int solid)
    {
        var row = _bits[trigger];
        int word = solid >> 6;
        return row is not null && (uint)word < (uint)row.Length && (row[word] & (1UL << solid)) != 0;
    }

    private void SetBit(int trigger, int solid)
    {
        var row = _bits[trigger];
        int word = solid >> 6;
        if (row is null || word >= row.Length)
        {
            int size = Math.Max(word + 1, row is null ? 4 : row.Length * 2);
            Array.Resize(ref row, size);
            _bits[trigger] = row;
        }
        row[word] |= 1UL << solid;
    }

    private void ClearBit(int trigger, int solid) => _bits[trigger]![solid >> 6] &= ~(1UL << solid);

    public int CountOf(int trigger) => _countOf[trigger];

    public int FirstOfSolid(int solid) => _firstOfSolid[solid];

    public int NextOfSolid(int pair) => _records[pair].Next;

    public int TriggerOf(int pair) => _records[pair].Trigger;

    public int SolidOf(int pair) => _records[pair].Solid;

    private static int Home(int solid, int mask) => (int)(((ulong)(uint)solid * 0x9E3779B97F4A7C15UL) >> 40) & mask;

    /// <summary>The pair of <paramref name="trigger"/> and <paramref name="solid"/>, or -1.</summary>
    public int Find(int trigger, int solid)
    {
        var keys = _keys[trigger];
        if (keys is null || _countOf[trigger] == 0) return -1;
        int mask = keys.Length - 1;
        for (int i = Home(solid, mask); ; i = (i + 1) & mask)
        {
            int k = keys[i];
            if (k == solid) return _values[trigger]![i];
            if (k < 0) return -1;
        }
    }

    /// <summary>Copies the solids inside <paramref name="trigger"/> into <paramref name="into"/>.</summary>
    public void SolidsOf(int trigger, IndexList into)
    {
        into.Clear();
        var keys = _keys[trigger];
        if (keys is null) return;
        foreach (int k in keys)
            if (k >= 0) into.Add(k);
    }

    public void Add(int trigger, int solid)
    {
        int p;
        if (_freePair >= 0)
        {
            p = _freePair;
            _freePair = _records[p].Next;
        }
        else
        {
            if (_poolUsed == _records.Length) Array.Resize(ref _records, _poolUsed * 2);
            p = _poolUsed++;
        }
        int first = _firstOfSolid[solid];
        _records[p] = new PairRecord { Trigger = trigger, Solid = solid, Next = first, Prev = -1 };
        if (first >= 0) _records[first].Prev = p;
        _firstOfSolid[solid] = p;

        var keys = _keys[trigger];
        if (keys is null || (_countOf[trigger] + 1) * 2 > keys.Length) keys = GrowTable(trigger);
        Insert(keys, _values[trigger]!, solid, p);
        SetBit(trigger, solid);
        _countOf[trigger]++;
        Count++;
    }

    public void Remove(int p)
    {
        int t = _records[p].Trigger, s = _records[p].Solid;
        EraseFromTable(t, s);
        ClearBit(t, s);
        _countOf[t]--;
        Unlink(p);
        Count--;
    }

    /// <summary>Drops every pair of the slot, as trigger and as solid (its collider is leaving), reporting nothing.</summary>
    public void RemoveAll(int slot)
    {
        while (_firstOfSolid[slot] >= 0) Remove(_firstOfSolid[slot]);
        var keys = _keys[slot];
        if (keys is null || _countOf[slot] == 0) return;
        var values = _values[slot]!;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] < 0) continue;
            Unlink(values[i]);
            keys[i] = -1;
            Count--;
        }
        _countOf[slot] = 0;
        if (_bits[slot] is { } row) Array.Clear(row);
    }

    /// <summary>Takes the pair out of its solid's list and returns it to the pool.</summary>
    private void Unlink(int p)
    {
        ref var r = ref _records[p];
        int next = r.Next, prev = r.Prev;
        if (prev >= 0) _records[prev].Next = next; else _firstOfSolid[r.Solid] = next;
        if (next >= 0) _records[next].Prev = prev;
        r = new PairRecord { Trigger = -1, Solid = -1, Next = _freePair, Prev = -1 };
        _freePair = p;
    }

    private struct PairRecord
    {
        public int Trigger, Solid, Next, Prev;
    }

    private static void Insert(int[] keys, int[] values, int solid, int pair)
    {
        int mask = keys.Length - 1;
        int i = Home(solid, mask);
        while (keys[i] >= 0) i = (i + 1) & mask;
        keys[i] = solid;
        values[i] = pair;
    }

    /// <summary>Takes the solid out of the trigger's hash, shifting back the entries after it (no tombstones).</summary>
    private void EraseFromTable(int trigger, int solid)
    {
        var keys = _keys[trigger]!;
        var values = _values[trigger]!;
        int mask = keys.Length - 1;
        int hole = Home(solid, mask);
        while (keys[hole] != solid) hole = (hole + 1) & mask;
        for (int j = (hole + 1) & mask; keys[j] >= 0; j = (j + 1) & mask)
        {
            int home = Home(keys[j], mask);
            // Entry j may fill the hole unless its home lies cyclically in (hole, j].
            bool stays = hole <= j ? (home > hole && home <= j) : (home > hole || home <= j);
            if (stays) continue;
            keys[hole] = keys[j];
            values[hole] = values[j];
            hole = j;
        }
        keys[hole] = -1;
    }

    private int[] GrowTable(int trigger)
    {
        var old = _keys[trigger];
        var oldValues = _values[trigger];
        int size = old is null ? 8 : old.Length * 2;
        var keys = new int[size];
        var values = new int[size];
        Array.Fill(keys, -1);
        if (old is not null)
            for (int i = 0; i < old.Length; i++)
                if (old[i] >= 0) Insert(keys, values, old[i], oldValues![i]);
        _keys[trigger] = keys;
        _values[trigger] = values;
        return keys;
    }
}

using System.Numerics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// The (trigger, solid) pairs that are inside each other, by collider slot: a matrix of bits with a row for every
/// trigger that has had a pair and a bit for every slot, so the question the step asks most (is this solid inside
/// that trigger?) is one bit, and a trigger's pairs are its row. Counts by trigger and by solid let both sides be
/// skipped when they have none. Storage only grows (rows are reused), so a steady step allocates nothing.
/// </summary>
internal sealed class TriggerPairs
{
    private ulong[] _bits = new ulong[64];
    private int _words = 1;           // words per row
    private int[] _rowOf = new int[64]; // by slot: the trigger's row, -1: none
    private int[] _slotOfRow = new int[64];
    private int[] _countOfRow = new int[64];
    private int[] _countOfSolid = new int[64];
    private readonly Stack<int> _freeRows = new();
    private int _rows;

    public TriggerPairs() => Array.Fill(_rowOf, -1);

    public int Count { get; private set; }

    /// <summary>Makes room for collider slots up to <paramref name="slots"/>.</summary>
    public void EnsureSlots(int slots)
    {
        if (slots > _rowOf.Length)
        {
            int old = _rowOf.Length, size = Math.Max(slots, old * 2);
            Array.Resize(ref _rowOf, size);
            Array.Fill(_rowOf, -1, old, size - old);
            Array.Resize(ref _countOfSolid, size);
        }
        int words = (slots + 63) >> 6;
        if (words <= _words) return;
        words = Math.Max(words, _words * 2);
        var bits = new ulong[Math.Max(_slotOfRow.Length, 1) * words];
        for (int r = 0; r < _rows; r++) Array.Copy(_bits, r * _words, bits, r * words, _words);
        _bits = bits;
        _words = words;
    }

    public bool Contains(int trigger, int solid)
    {
        int row = _rowOf[trigger];
        return row >= 0 && (_bits[row * _words + (solid >> 6)] & (1UL << solid)) != 0;
    }

    public int CountOf(int trigger)
    {
        int row = _rowOf[trigger];
        return row < 0 ? 0 : _countOfRow[row];
    }

    /// <summary>How many triggers <paramref name="solid"/> is inside.</summary>
    public int CountOfSolid(int solid) => _countOfSolid[solid];

    public void Add(int trigger, int solid)
    {
        int row = _rowOf[trigger];
        if (row < 0) row = TakeRow(trigger);
        _bits[row * _words + (solid >> 6)] |= 1UL << solid;
        _countOfRow[row]++;
        _countOfSolid[solid]++;
        Count++;
    }

    public void Remove(int trigger, int solid)
    {
        int row = _rowOf[trigger];
        _bits[row * _words + (solid >> 6)] &= ~(1UL << solid);
        _countOfRow[row]--;
        _countOfSolid[solid]--;
        Count--;
    }

    /// <summary>Appends the solids inside <paramref name="trigger"/> to <paramref name="into"/>, in slot order.</summary>
    public void SolidsOf(int trigger, IndexList into)
    {
        int row = _rowOf[trigger];
        if (row < 0 || _countOfRow[row] == 0) return;
        int start = row * _words;
        for (int w = 0; w < _words; w++)
        {
            ulong word = _bits[start + w];
            while (word != 0)
            {
                into.Add((w << 6) | BitOperations.TrailingZeroCount(word));
                word &= word - 1;
            }
        }
    }

    /// <summary>Appends the triggers <paramref name="solid"/> is inside to <paramref name="into"/>.</summary>
    public void TriggersOf(int solid, IndexList into)
    {
        if (_countOfSolid[solid] == 0) return;
        int word = solid >> 6;
        ulong bit = 1UL << solid;
        for (int r = 0, at = word; r < _rows; r++, at += _words)
            if ((_bits[at] & bit) != 0) into.Add(_slotOfRow[r]);
    }

    /// <summary>Drops every pair of the slot, as trigger and as solid (its collider is leaving or changing role),
    /// reporting nothing.</summary>
    public void RemoveAll(int slot)
    {
        if (_countOfSolid[slot] > 0)
        {
            int word = slot >> 6;
            ulong bit = 1UL << slot;
            for (int r = 0, at = word; r < _rows; r++, at += _words)
            {
                if ((_bits[at] & bit) == 0) continue;
                _bits[at] &= ~bit;
                _countOfRow[r]--;
                Count--;
            }
            _countOfSolid[slot] = 0;
        }
        int row = _rowOf[slot];
        if (row < 0) return;
        int start = row * _words;
        for (int w = 0; w < _words; w++)
        {
            ulong bits = _bits[start + w];
            while (bits != 0)
            {
                _countOfSolid[(w << 6) | BitOperations.TrailingZeroCount(bits)]--;
                bits &= bits - 1;
            }
            _bits[start + w] = 0;
        }
        Count -= _countOfRow[row];
        _countOfRow[row] = 0;
        _rowOf[slot] = -1;
        _freeRows.Push(row);
    }

    private int TakeRow(int trigger)
    {
        int row;
        if (_freeRows.Count > 0) row = _freeRows.Pop();
        else
        {
            if (_rows == _slotOfRow.Length)
            {
                int size = _rows * 2;
                Array.Resize(ref _slotOfRow, size);
                Array.Resize(ref _countOfRow, size);
                Array.Resize(ref _bits, size * _words);
            }
            row = _rows++;
        }
        _rowOf[trigger] = row;
        _slotOfRow[row] = trigger;
        _countOfRow[row] = 0;
        return row;
    }
}

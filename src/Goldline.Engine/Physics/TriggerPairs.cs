using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// The (trigger, solid) pairs that are inside each other, by collider slot: a matrix of bits with a row for every
/// trigger that has had a pair and a bit for every slot, so the question the step asks most (is this solid inside
/// that trigger?) is one bit, and a trigger's pairs are its row. Counts by trigger and by solid let both sides be
/// skipped when they have none.
/// <para>The matrix is kept in tiles of <see cref="TileRows"/> rows by <see cref="TileSlots"/> slots, so that it
/// grows by the tiles the new rows or slots need and never copies the bits it has: a world that passes a few
/// thousand colliders in the middle of a fight pays for the new slots only. Storage only grows (rows are reused),
/// so a steady step allocates nothing.</para>
/// </summary>
internal sealed class TriggerPairs
{
    /// <summary>Rows of a tile (a power of two).</summary>
    public const int TileRows = 1 << RowShift;

    /// <summary>Slots a tile's row covers (a power of two).</summary>
    public const int TileSlots = TileWords << 6;

    private const int RowShift = 6;
    private const int RowMask = TileRows - 1;
    private const int WordShift = 3;
    private const int TileWords = 1 << WordShift; // words in a tile's row: one cache line
    private const int WordMask = TileWords - 1;

    // Tile (band of rows b, band of slots c) is _tiles[b * _bands + c]; its row r, word w is at r * TileWords + w.
    private ulong[][] _tiles = [];
    private int _bands = 1;           // bands of slots across every row
    private int _rowBands;            // bands of rows with tiles (_tiles has room for more)
    private int[] _rowOf = new int[64]; // by slot: the trigger's row, -1: none
    private int[] _slotOfRow = new int[TileRows];
    private int[] _countOfRow = new int[TileRows];
    private int[] _countOfSolid = new int[64];
    private readonly Stack<int> _freeRows = new();
    private int _rows;

    public TriggerPairs() => Array.Fill(_rowOf, -1);

    public int Count { get; private set; }

    /// <summary>Slots the rows have room for.</summary>
    public int Width => _bands * TileSlots;

    /// <summary>Rows the tiles have room for.</summary>
    public int RowCapacity => _rowBands * TileRows;

    /// <summary>Makes room for collider slots up to <paramref name="slots"/>: the rows widen by the bands of slots
    /// that are missing, nothing more.</summary>
    public void EnsureSlots(int slots)
    {
        if (slots > _rowOf.Length)
        {
            int old = _rowOf.Length, size = Math.Max(slots, old * 2);
            Array.Resize(ref _rowOf, size);
            Array.Fill(_rowOf, -1, old, size - old);
            Array.Resize(ref _countOfSolid, size);
        }
        int bands = (slots + TileSlots - 1) / TileSlots;
        if (bands <= _bands) return;
        var tiles = new ulong[_tiles.Length / _bands * bands][];
        for (int b = 0; b < _rowBands; b++)
        {
            Array.Copy(_tiles, b * _bands, tiles, b * bands, _bands);
            for (int c = _bands; c < bands; c++) tiles[b * bands + c] = new ulong[TileRows * TileWords];
        }
        _tiles = tiles;
        _bands = bands;
    }

    public bool Contains(int trigger, int solid)
    {
        int row = _rowOf[trigger];
        return row >= 0 && (WordOf(row, solid) & (1UL << solid)) != 0;
    }

    /// <summary>The word of <paramref name="row"/> that holds the bit of <paramref name="solid"/>.</summary>
    private ref ulong WordOf(int row, int solid)
    {
        int word = solid >> 6;
        return ref Word(_tiles[(row >> RowShift) * _bands + (word >> WordShift)], ((row & RowMask) << WordShift) | (word & WordMask));
    }

    /// <summary>A word of a tile, by a place inside it (the masks keep every place inside): the tile's length is not
    /// read, which would cost a look at another cache line for every pair.</summary>
    private static ref ulong Word(ulong[] tile, int at) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(tile), at);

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
        WordOf(row, solid) |= 1UL << solid;
        _countOfRow[row]++;
        _countOfSolid[solid]++;
        Count++;
    }

    public void Remove(int trigger, int solid)
    {
        int row = _rowOf[trigger];
        WordOf(row, solid) &= ~(1UL << solid);
        _countOfRow[row]--;
        _countOfSolid[solid]--;
        Count--;
    }

    /// <summary>Appends the solids inside <paramref name="trigger"/> to <paramref name="into"/>, in slot order.</summary>
    public void SolidsOf(int trigger, IndexList into)
    {
        int row = _rowOf[trigger];
        if (row < 0 || _countOfRow[row] == 0) return;
        int count = _countOfRow[row];
        into.Reserve(count);
        var items = into.Items;
        int n = into.Count, end = n + count;
        var tiles = _tiles;
        int bands = _bands, first = (row >> RowShift) * bands, at = (row & RowMask) << WordShift;
        for (int c = 0; n < end; c++) // the row's count says when the last of them has been seen
        {
            ref ulong words = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(tiles[first + c]), at);
            for (int w = 0; w < TileWords; w++)
            {
                ulong word = Unsafe.Add(ref words, w);
                while (word != 0)
                {
                    items[n++] = (((c << WordShift) | w) << 6) | BitOperations.TrailingZeroCount(word);
                    word &= word - 1;
                }
            }
        }
        into.Count = n;
    }

    /// <summary>Appends the triggers <paramref name="solid"/> is inside to <paramref name="into"/>, in row order.</summary>
    public void TriggersOf(int solid, IndexList into)
    {
        int left = _countOfSolid[solid];
        if (left == 0) return;
        var tiles = _tiles;
        int word = solid >> 6, bands = _bands, band = word >> WordShift, inTile = word & WordMask;
        ulong bit = 1UL << solid;
        for (int first = 0; left > 0; first += TileRows) // the solid's count says when the last of them has been seen
        {
            var tile = tiles[(first >> RowShift) * bands + band];
            for (int r = 0, at = inTile; r < TileRows; r++, at += TileWords)
            {
                if ((Word(tile, at) & bit) == 0) continue;
                into.Add(_slotOfRow[first + r]);
                if (--left == 0) break;
            }
        }
    }

    /// <summary>Drops every pair of the slot, as trigger and as solid (its collider is leaving or changing role),
    /// reporting nothing.</summary>
    public void RemoveAll(int slot)
    {
        int left = _countOfSolid[slot];
        if (left > 0)
        {
            int word = slot >> 6, band = word >> WordShift, inTile = word & WordMask;
            ulong bit = 1UL << slot;
            for (int first = 0; left > 0; first += TileRows)
            {
                var tile = _tiles[(first >> RowShift) * _bands + band];
                for (int r = 0, at = inTile; r < TileRows; r++, at += TileWords)
                {
                    if ((tile[at] & bit) == 0) continue;
                    tile[at] &= ~bit;
                    _countOfRow[first + r]--;
                    Count--;
                    if (--left == 0) break;
                }
            }
            _countOfSolid[slot] = 0;
        }
        int row = _rowOf[slot];
        if (row < 0) return;
        left = _countOfRow[row];
        int tiles = (row >> RowShift) * _bands, at0 = (row & RowMask) << WordShift;
        for (int c = 0; left > 0; c++)
        {
            var tile = _tiles[tiles + c];
            for (int w = 0; w < TileWords; w++)
            {
                ulong bits = tile[at0 + w];
                while (bits != 0)
                {
                    _countOfSolid[(((c << WordShift) | w) << 6) | BitOperations.TrailingZeroCount(bits)]--;
                    bits &= bits - 1;
                    left--;
                }
                tile[at0 + w] = 0;
            }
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
            }
            if (_rows == RowCapacity) AddRowBand();
            row = _rows++;
        }
        _rowOf[trigger] = row;
        _slotOfRow[row] = trigger;
        _countOfRow[row] = 0;
        return row;
    }

    /// <summary>A band of <see cref="TileRows"/> new rows: a tile for each band of slots.</summary>
    private void AddRowBand()
    {
        int first = _rowBands * _bands;
        if (first + _bands > _tiles.Length) Array.Resize(ref _tiles, Math.Max(first + _bands, _tiles.Length * 2));
        for (int c = 0; c < _bands; c++) _tiles[first + c] = new ulong[TileRows * TileWords];
        _rowBands++;
    }
}

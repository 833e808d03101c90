namespace Goldline.Engine.Physics;

/// <summary>
/// The colliders one collider touched at the last step, kept sorted by registration serial, and the set being
/// gathered for the current step. Comparing the two gives the enters and exits. The arrays are reused, so a
/// steady step allocates nothing.
/// </summary>
internal sealed class ContactSet
{
    private int[] _serials = new int[4];
    private Collider[] _items = new Collider[4];
    private int _count;

    private int[] _nextSerials = new int[4];
    private Collider[] _nextItems = new Collider[4];
    private int _nextCount;

    public int Count => _count;

    public void BeginStep() => _nextCount = 0;

    public void Add(Collider other)
    {
        if (_nextCount == _nextSerials.Length)
        {
            Array.Resize(ref _nextSerials, _nextCount * 2);
            Array.Resize(ref _nextItems, _nextCount * 2);
        }
        _nextSerials[_nextCount] = other._serial;
        _nextItems[_nextCount] = other;
        _nextCount++;
    }

    /// <summary>Ends the step: reports the colliders that appeared (<paramref name="entered"/>) and those that
    /// left while still registered (<paramref name="exited"/>, may be null); colliders that were disabled or
    /// destroyed meanwhile are dropped silently. The gathered set becomes the current one.</summary>
    public void EndStep(List<Collider> entered, List<Collider>? exited)
    {
        if (_nextCount > 1) Array.Sort(_nextSerials, _nextItems, 0, _nextCount);
        int i = 0, j = 0;
        while (i < _count || j < _nextCount)
        {
            if (j >= _nextCount || (i < _count && _serials[i] < _nextSerials[j]))
            {
                var gone = _items[i];
                if (exited is not null && gone._serial == _serials[i] && gone._index >= 0) exited.Add(gone);
                i++;
            }
            else if (i >= _count || _nextSerials[j] < _serials[i])
            {
                entered.Add(_nextItems[j]);
                j++;
            }
            else
            {
                i++;
                j++;
            }
        }
        Array.Clear(_items, 0, _count);
        (_serials, _nextSerials) = (_nextSerials, _serials);
        (_items, _nextItems) = (_nextItems, _items);
        _count = _nextCount;
        _nextCount = 0;
    }

    /// <summary>Forgets every contact without reporting anything (the owner was disabled or destroyed).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        Array.Clear(_nextItems, 0, _nextCount);
        _count = 0;
        _nextCount = 0;
    }

    public bool Contains(Collider other)
    {
        int k = Array.BinarySearch(_serials, 0, _count, other._serial);
        return k >= 0 && ReferenceEquals(_items[k], other);
    }
}

namespace Goldline.Engine.Physics;

/// <summary>
/// The solids one collider of a moving body touched at the last step, as (slot, serial) pairs of the physics
/// system's collider table, and the set being gathered for the current step. The step tells new contacts from old
/// ones with a mark per slot (<see cref="MarkPrevious"/>), so no set is ever sorted or hashed. A slot whose serial
/// changed holds another collider (or none): the old contact is dropped without a word. The arrays are reused.
/// </summary>
internal sealed class ContactSet
{
    /// <summary>True until the contact solver first takes the set up (it counts the sets made).</summary>
    public bool Fresh = true;

    private int[] _slots = new int[8];
    private int[] _serials = new int[8];
    private int _count;

    private int[] _nextSlots = new int[8];
    private int[] _nextSerials = new int[8];
    private int _nextCount;

    /// <summary>Contacts the set has storage for, in both of its lists (grows only).</summary>
    public int Room => _slots.Length + _nextSlots.Length;

    /// <summary>Writes <paramref name="stamp"/> into the mark of every previous contact still registered as the
    /// same collider, and starts gathering the new set.</summary>
    public void MarkPrevious(int[] marks, int[] slotSerials, int stamp)
    {
        for (int k = 0; k < _count; k++)
        {
            int slot = _slots[k];
            if (slotSerials[slot] == _serials[k]) marks[slot] = stamp;
        }
        _nextCount = 0;
    }

    public void Add(int slot, int serial)
    {
        if (_nextCount == _nextSlots.Length)
        {
            Array.Resize(ref _nextSlots, _nextCount * 2);
            Array.Resize(ref _nextSerials, _nextCount * 2);
        }
        _nextSlots[_nextCount] = slot;
        _nextSerials[_nextCount] = serial;
        _nextCount++;
    }

    /// <summary>The gathered set becomes the current one.</summary>
    public void Finish()
    {
        (_slots, _nextSlots) = (_nextSlots, _slots);
        (_serials, _nextSerials) = (_nextSerials, _serials);
        _count = _nextCount;
        _nextCount = 0;
    }

    /// <summary>Forgets every contact without reporting anything.</summary>
    public void Clear()
    {
        _count = 0;
        _nextCount = 0;
    }
}

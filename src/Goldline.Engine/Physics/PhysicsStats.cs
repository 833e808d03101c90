namespace Goldline.Engine.Physics;

/// <summary>Counters of the last physics step (and a few of all steps so far), for benchmarks and the debug view.</summary>
public sealed class PhysicsStats
{
    public int Colliders;
    public int Triggers;
    public int Bodies;

    /// <summary>Solid colliders inside trigger volumes after the step.</summary>
    public int TriggerContacts;

    /// <summary>Exact shape tests made by the step.</summary>
    public int NarrowTests;

    public double LastStepMilliseconds;

    /// <summary>Solids looked at by the trigger pass (all steps so far).</summary>
    public long Scanned;

    /// <summary>Solids near a range's boundary that the trigger pass settled one by one (all steps so far).</summary>
    public long ShellHits;

    /// <summary>Trigger pairs that began and ended at the last step (before the callbacks).</summary>
    public int TriggerEnters, TriggerExits;

    /// <summary>Triggers checked completely (new, changed, moved far, or not spheres) and solids that moved far, are
    /// new or changed, at the last step.</summary>
    public int FullChecks, FarMoves;

    /// <summary>Parts of the last step: moving bodies and taking the colliders' poses (with the contacts' grid),
    /// contacts of moving bodies, the trigger pass, callbacks.</summary>
    public double ShapesMilliseconds, ContactsMilliseconds, TriggersMilliseconds, CallbacksMilliseconds;

    /// <summary>The part of <see cref="ShapesMilliseconds"/> spent sorting the solids into the contacts' grid.</summary>
    public double GridMilliseconds;

    /// <summary>The part of <see cref="TriggersMilliseconds"/> spent listing the solids in its columns.</summary>
    public double SolidsMilliseconds;

    /// <summary>The part of <see cref="TriggersMilliseconds"/> spent on the pairs of solids that moved far.</summary>
    public double FarMovesMilliseconds;

    /// <summary>Bytes the last step allocated on the stepping thread: its own work, and the callbacks (game code).</summary>
    public long AllocatedBytes, CallbackAllocatedBytes;

    /// <summary>The physics' storage grown to a new high, counted where it grows (all steps so far): the collider table
    /// doubled (the trigger pairs' matrix widens with it; this happens when a collider registers, which may be outside
    /// the physics step), a contact set made for a slot whose moving collider is resolved for the first time, a
    /// contact set's lists grown. With <see cref="WorkRoom"/> and <see cref="FreeSlotsHigh"/>: a steady step grows none
    /// of them and allocates nothing.</summary>
    public long TableGrowths, ContactSetsMade, ContactSetGrowths;

    /// <summary>Places of the storage the step works in, after the last step: the contacts' grid, the lists of
    /// candidates and of new contacts, the step's list of callbacks (grows only).</summary>
    public long WorkRoom;

    /// <summary>Slots and rows the trigger pairs' matrix has room for (grows only: a new band of slots when the colliders
    /// in use pass the last, a new band of rows when more triggers than ever hold pairs); set when a collider registers
    /// and after each step.</summary>
    public long PairRoom;

    /// <summary>The most rigid bodies registered at once (the body table grows with it).</summary>
    public int BodiesHigh;

    /// <summary>The most collider slots that were free at once (the table keeps its free slots in a list that grows
    /// with this high; pooled arrows put away free theirs).</summary>
    public int FreeSlotsHigh;
}

using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// The solids as the trigger pass reads them, rebuilt every step from the shapes as they are after the contacts, in
/// three parts: those that moved little since the last step (<see cref="Steady"/>, in rows a cell deep and an eighth
/// of a cell wide, so that a range's runs follow its boundary closely), those that jumped, are new or changed
/// (<see cref="Jumped"/>, few, in square cells), and the few much larger than a cell (the ground, long walls,
/// buildings), which every query looks at.
/// </summary>
internal sealed class SolidColumns
{
    private LargeSolid[] _large = new LargeSolid[8];

    public SolidGrid Steady { get; } = new();

    public SolidGrid Jumped { get; } = new();

    public int LargeCount { get; private set; }

    /// <summary>The solids kept apart, with what a trigger asks of them first.</summary>
    public LargeSolid[] Large => _large;

    /// <summary>A solid much larger than a cell: its slot, filter (as the columns keep it), bounds and movement, and
    /// whether it is a box that is not turned (its bounds are then the box).</summary>
    public readonly record struct LargeSolid(int Slot, int Owner, int Body, int LayerBit, int Exclude, System.Numerics.Vector3 Min, System.Numerics.Vector3 Max, float Moved, bool Upright);

    /// <summary>Sorts every solid of the table into its part; one that moved more than <paramref name="farMove"/> has
    /// jumped (and is listed in <paramref name="jumped"/>, large ones too). The triggers are listed in
    /// <paramref name="triggers"/>.</summary>
    public void Sort(ColliderTable table, float cellSize, float farMove, IndexList triggers, IndexList jumped)
    {
        float cell = MathF.Max(cellSize, 1e-3f);
        float largeHalf = cell * 0.25f;
        Steady.Clear();
        Jumped.Clear();
        triggers.Clear();
        jumped.Clear();
        int large = 0;
        for (int i = 0; i < table.Count; i++)
        {
            if (table.IsTrigger(i))
            {
                triggers.Add(i);
                continue;
            }
            if (!table.IsSolid(i)) continue;
            ref readonly var core = ref table.Core(i);
            float moved = table.Moved(i);
            if (moved > farMove) jumped.Add(i);
            if (!(core.HalfX <= largeHalf) || !(core.HalfZ <= largeHalf))
            {
                if (large == _large.Length) Array.Resize(ref _large, large * 2);
                ref readonly var s = ref table.Shape(i);
                bool upright = s.Kind == ShapeKind.Box && s.AxisX == System.Numerics.Vector3.UnitX && s.AxisY == System.Numerics.Vector3.UnitY
                    && s.AxisZ == System.Numerics.Vector3.UnitZ;
                _large[large++] = new LargeSolid(i, table.Owner(i), table.BodyId(i), 1 << table.Layer(i), table.Exclude(i), s.Min, s.Max, moved, upright);
            }
            else (moved > farMove ? Jumped : Steady).Add(i, core.X, core.Z, core.HalfX, core.HalfZ);
        }
        LargeCount = large;
        Steady.Sort(cell * 0.125f, cell);
        Jumped.Sort(cell, cell);
    }

    /// <summary>Fills the grids' blocks (an entry's margin is its movement, or infinite above
    /// <paramref name="farMove"/>) and takes their bounds.</summary>
    public void Fill(ColliderTable table, float farMove)
    {
        Steady.Fill(table, farMove);
        Jumped.Fill(table, farMove);
    }
}

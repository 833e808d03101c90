using System.Numerics;

namespace Goldline.Engine.Animation;

/// <summary>
/// The transforms a set of clips animates (one entry per distinct path) and which of their nine properties
/// any of the clips drives. Every animated property is written at every evaluation; a property the playing
/// clip does not animate returns to its rest value, so a strike's arm swing ends when the idle clip plays.
/// </summary>
internal sealed class PoseLayout
{
    public const int Stride = 9;
    private const int PositionBits = 0b000_000_111, RotationBits = 0b000_111_000, ScaleBits = 0b111_000_000;

    private readonly AnimationClip[] _clips;
    private readonly ClipSlots[] _slots;
    private readonly int[] _clipVersions;

    public PoseLayout(IReadOnlyList<AnimationClip> clips, int sourceVersion)
    {
        SourceVersion = sourceVersion;
        var paths = new List<string>();
        var masks = new List<int>();
        _clips = new AnimationClip[clips.Count];
        _slots = new ClipSlots[clips.Count];
        _clipVersions = new int[clips.Count];
        for (int c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            var compiled = clip.Compiled;
            var slots = new int[compiled.Curves.Length];
            for (int i = 0; i < slots.Length; i++)
            {
                var curve = compiled.Curves[i];
                int target = paths.IndexOf(curve.Path);
                if (target < 0) { target = paths.Count; paths.Add(curve.Path); masks.Add(0); }
                masks[target] |= 1 << (int)curve.Property;
                slots[i] = target * Stride + (int)curve.Property;
            }
            _clips[c] = clip;
            _slots[c] = new ClipSlots(compiled, slots);
            _clipVersions[c] = compiled.Version;
        }
        Paths = paths.ToArray();
        Masks = masks.ToArray();
    }

    /// <summary>The version of the controller or clip this layout was built from.</summary>
    public int SourceVersion { get; }

    public string[] Paths { get; }

    public int[] Masks { get; }

    public int SlotCount => Paths.Length * Stride;

    /// <summary>False once one of the clips got new curves after this layout was built. Asked at every evaluation
    /// and parameter write, so it looks at the clips only when some clip was edited since it last found them
    /// unchanged.</summary>
    public bool IsCurrent
    {
        get
        {
            int edits = AnimationClip.Edits;
            if (edits == _currentAt) return true;
            for (int i = 0; i < _clips.Length; i++)
                if (_clips[i].Compiled.Version != _clipVersions[i]) return false;
            _currentAt = edits;
            return true;
        }
    }

    private int _currentAt = -1;

    public ClipSlots SlotsOf(int clipIndex) => _slots[clipIndex];

    public static bool IsRotationSlot(int slot)
    {
        int p = slot % Stride;
        return p >= (int)CurveProperty.LocalRotationX && p <= (int)CurveProperty.LocalRotationZ;
    }

    public const int PositionMask = PositionBits, RotationMask = RotationBits, ScaleMask = ScaleBits;
}

/// <summary>Where each curve of one clip lands in a pose buffer.</summary>
internal sealed class ClipSlots(CompiledClip clip, int[] slots)
{
    private readonly SampledCurve[] _curves = clip.Curves;
    private readonly int[] _slots = slots;

    /// <summary>Overwrites the clip's slots of <paramref name="pose"/> with the curve values at <paramref name="time"/>.</summary>
    public void Sample(float time, float[] pose)
    {
        for (int i = 0; i < _curves.Length; i++) pose[_slots[i]] = _curves[i].Sample(time);
    }
}

/// <summary>One animated object's transforms for a <see cref="PoseLayout"/>, their rest pose, the pose last
/// written and the pose a cross-fade starts from.</summary>
internal sealed class PoseTargets
{
    public PoseTargets(PoseLayout layout, Transform root, HashSet<string> warnedPaths, string owner)
    {
        Layout = layout;
        int n = layout.Paths.Length;
        Transforms = new Transform?[n];
        Rest = new float[layout.SlotCount];
        for (int i = 0; i < n; i++)
        {
            var path = layout.Paths[i];
            var t = path.Length == 0 ? root : root.Find(path);
            Transforms[i] = t;
            if (t is null)
            {
                lock (warnedPaths)
                    if (warnedPaths.Add(path))
                        Debug.LogWarning($"An animation drives '{path}', which '{owner}' does not have; that curve is ignored.");
                continue;
            }
            int b = i * PoseLayout.Stride;
            var p = t.LocalPosition;
            var e = MathX.ToEuler(t.LocalRotation);
            var s = t.LocalScale;
            Rest[b] = p.X; Rest[b + 1] = p.Y; Rest[b + 2] = p.Z;
            Rest[b + 3] = Signed(e.X); Rest[b + 4] = Signed(e.Y); Rest[b + 5] = Signed(e.Z);
            Rest[b + 6] = s.X; Rest[b + 7] = s.Y; Rest[b + 8] = s.Z;
        }
        Pose = (float[])Rest.Clone();
        Snapshot = (float[])Rest.Clone();
        _plain = new bool[n];
        _writtenEuler = new Vector3[n];
        _writtenRotation = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            _plain[i] = Transforms[i]?.GetType() == typeof(Transform);
            _writtenEuler[i] = new Vector3(float.NaN);
        }
    }

    // Per transform: whether it is a plain transform (no layout hooks on writes), and the Euler angles of the
    // last rotation written with the rotation they gave, so an unchanged rotation costs no trigonometry.
    private readonly bool[] _plain;
    private readonly Vector3[] _writtenEuler;
    private readonly Quaternion[] _writtenRotation;

    public PoseLayout Layout { get; }

    public Transform?[] Transforms { get; }

    public float[] Rest { get; }

    public float[] Pose { get; }

    public float[] Snapshot { get; }

    /// <summary>Samples one clip over the rest pose into <see cref="Pose"/>.</summary>
    public void SampleClip(ClipSlots slots, float time)
    {
        Array.Copy(Rest, Pose, Rest.Length);
        slots.Sample(time, Pose);
    }

    /// <summary>Blends <see cref="Pose"/> from <see cref="Snapshot"/> by <paramref name="weight"/> (1: all pose).
    /// Angles take the short way round.</summary>
    public void BlendFromSnapshot(float weight)
    {
        var pose = Pose;
        var from = Snapshot;
        for (int i = 0; i < pose.Length; i++)
        {
            float a = from[i];
            pose[i] = PoseLayout.IsRotationSlot(i)
                ? a + MathX.DeltaAngle(a, pose[i]) * weight
                : a + (pose[i] - a) * weight;
        }
    }

    public void TakeSnapshot() => Array.Copy(Pose, Snapshot, Pose.Length);

    /// <summary>Writes the animated properties of <see cref="Pose"/> to the transforms. Position and scale axes that
    /// no clip animates keep whatever the game gave them (a walking unit keeps its place). A plain transform that
    /// already holds exactly (bit for bit) what would be written is left alone, so a held pose costs little.</summary>
    public void Write()
    {
        var masks = Layout.Masks;
        var pose = Pose;
        var transforms = Transforms;
        for (int i = 0; i < masks.Length; i++)
        {
            int m = masks[i];
            var t = transforms[i];
            if (m == 0 || t is null || t.IsDestroyed) continue;
            int b = i * PoseLayout.Stride;
            bool plain = _plain[i];
            if ((m & PoseLayout.PositionMask) != 0)
            {
                var now = t._localPosition;
                var p = now;
                if ((m & 1) != 0) p.X = pose[b];
                if ((m & 2) != 0) p.Y = pose[b + 1];
                if ((m & 4) != 0) p.Z = pose[b + 2];
                if (!plain) t.LocalPosition = p;
                else if (!SameBits(p, now))
                {
                    t._localPosition = p;
                    t.MarkDirty();
                }
            }
            if ((m & PoseLayout.RotationMask) != 0)
            {
                var euler = new Vector3(pose[b + 3], pose[b + 4], pose[b + 5]);
                if (!plain || !SameBits(euler, _writtenEuler[i]) || !SameBits(t._localRotation, _writtenRotation[i]))
                {
                    var q = Rotation(euler);
                    if (plain)
                    {
                        // Already unit length: no second normalisation.
                        t._localRotation = q;
                        t.MarkDirty();
                    }
                    else t.LocalRotation = q;
                    _writtenEuler[i] = euler;
                    _writtenRotation[i] = t._localRotation;
                }
            }
            if ((m & PoseLayout.ScaleMask) != 0)
            {
                var now = t._localScale;
                var s = now;
                if ((m & 64) != 0) s.X = pose[b + 6];
                if ((m & 128) != 0) s.Y = pose[b + 7];
                if ((m & 256) != 0) s.Z = pose[b + 8];
                if (!plain) t.LocalScale = s;
                else if (!SameBits(s, now))
                {
                    t._localScale = s;
                    t.MarkDirty();
                }
            }
        }
    }

    /// <summary>The rotation of Euler angles in degrees (about y, then x, then z, as <see cref="MathX.Euler(float, float, float)"/>),
    /// in closed form: one sine and cosine per angle and no quaternion products. Angles that are 0 (most curves
    /// turn a joint about one axis) cost nothing.</summary>
    internal static Quaternion Rotation(Vector3 degrees)
    {
        const float half = MathF.PI / 360f;
        float sx = 0f, cx = 1f, sy = 0f, cy = 1f, sz = 0f, cz = 1f;
        if (degrees.X != 0f) (sx, cx) = MathF.SinCos(degrees.X * half);
        if (degrees.Y != 0f) (sy, cy) = MathF.SinCos(degrees.Y * half);
        if (degrees.Z != 0f) (sz, cz) = MathF.SinCos(degrees.Z * half);
        // qy * qx * qz with qx = (sx, 0, 0, cx), qy = (0, sy, 0, cy), qz = (0, 0, sz, cz).
        var q = new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
        return Quaternion.Normalize(q);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    private static bool SameBits(Quaternion a, Quaternion b)
        => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}

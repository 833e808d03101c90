using System.Numerics;

namespace Goldline.Engine.Animation;

/// <summary>
/// The transforms a set of clips animates (one joint per distinct path) and the channels of each: the
/// properties any of the clips drives, in property order, plus all three angles of a joint that is turned (a
/// rotation curve sets the whole local rotation; the angles it does not drive keep the rest pose). Every channel
/// is written at every evaluation; a channel the playing clip does not drive returns to its rest value, so a
/// strike's arm swing ends when the idle clip plays. Each clip is baked against the layout once, so sampling is a
/// walk over a few flat arrays.
/// </summary>
internal sealed class PoseLayout
{
    private const int RotationBits = 0b000_111_000;

    private readonly AnimationClip[] _clips;
    private readonly BakedClip[] _baked;
    private readonly int[] _clipVersions;

    public PoseLayout(IReadOnlyList<AnimationClip> clips, int sourceVersion)
    {
        SourceVersion = sourceVersion;
        var paths = new List<string>();
        var masks = new List<int>();
        var compiled = new CompiledClip[clips.Count];
        for (int c = 0; c < clips.Count; c++)
        {
            compiled[c] = clips[c].Compiled;
            foreach (var curve in compiled[c].Curves)
            {
                int joint = paths.IndexOf(curve.Path);
                if (joint < 0) { joint = paths.Count; paths.Add(curve.Path); masks.Add(0); }
                masks[joint] |= 1 << (int)curve.Property;
            }
        }
        for (int j = 0; j < masks.Count; j++)
            if ((masks[j] & RotationBits) != 0) masks[j] |= RotationBits;

        Paths = paths.ToArray();
        Masks = masks.ToArray();
        JointStart = new int[Paths.Length + 1];
        var properties = new List<byte>();
        for (int j = 0; j < Masks.Length; j++)
        {
            JointStart[j] = properties.Count;
            for (int p = 0; p < 9; p++)
                if ((Masks[j] & (1 << p)) != 0) properties.Add((byte)p);
        }
        JointStart[Paths.Length] = properties.Count;
        ChannelProperty = properties.ToArray();
        ChannelJoint = new int[ChannelProperty.Length];
        for (int j = 0; j < Paths.Length; j++)
            for (int c = JointStart[j]; c < JointStart[j + 1]; c++) ChannelJoint[c] = j;

        _clips = new AnimationClip[clips.Count];
        _baked = new BakedClip[clips.Count];
        _clipVersions = new int[clips.Count];
        for (int c = 0; c < clips.Count; c++)
        {
            _clips[c] = clips[c];
            _baked[c] = new BakedClip(this, compiled[c]);
            _clipVersions[c] = compiled[c].Version;
        }
    }

    /// <summary>The version of the controller or clip this layout was built from.</summary>
    public int SourceVersion { get; }

    /// <summary>The animated transforms' paths from the animator's object.</summary>
    public string[] Paths { get; }

    /// <summary>Per joint, the properties it has channels for (bit <c>1 &lt;&lt; (int)CurveProperty</c>).</summary>
    public int[] Masks { get; }

    /// <summary>Per joint, its first channel; the last entry is the channel count.</summary>
    public int[] JointStart { get; }

    /// <summary>Per channel, the <see cref="CurveProperty"/> it drives.</summary>
    public byte[] ChannelProperty { get; }

    /// <summary>Per channel, the joint it belongs to.</summary>
    public int[] ChannelJoint { get; }

    public int ChannelCount => ChannelProperty.Length;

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

    public BakedClip Baked(int clipIndex) => _baked[clipIndex];

    public static bool IsAngle(byte property) => property >= (byte)CurveProperty.LocalRotationX && property <= (byte)CurveProperty.LocalRotationZ;
}

/// <summary>
/// One clip against a <see cref="PoseLayout"/>: per channel, whether the clip leaves it at rest, holds it at one
/// value (a curve whose keys are all equal), or samples a curve; the curves' keys, values and tangents in one flat
/// array. Sampling gives exactly what <see cref="SampledCurve.Sample"/> gives.
/// </summary>
internal sealed class BakedClip
{
    private const int Rest = -1, Constant = -2;

    // Per channel: Rest, Constant, or the offset of the curve's block in _data (times, then values, then tangents).
    private readonly int[] _source;
    private readonly int[] _keys;
    private readonly float[] _constant;
    private readonly float[] _data;

    public BakedClip(PoseLayout layout, CompiledClip clip)
    {
        int channels = layout.ChannelCount;
        _source = new int[channels];
        _keys = new int[channels];
        _constant = new float[channels];
        Array.Fill(_source, Rest);
        var data = new List<float>();
        foreach (var curve in clip.Curves)
        {
            int joint = Array.IndexOf(layout.Paths, curve.Path);
            int channel = -1;
            for (int c = layout.JointStart[joint]; c < layout.JointStart[joint + 1]; c++)
                if (layout.ChannelProperty[c] == (byte)curve.Property) { channel = c; break; }
            // A later curve on the same property wins, as it did when curves were sampled in order.
            if (curve.IsConstant)
            {
                _source[channel] = Constant;
                _constant[channel] = curve.Values[0];
                continue;
            }
            _source[channel] = data.Count;
            _keys[channel] = curve.Times.Length;
            data.AddRange(curve.Times);
            data.AddRange(curve.Values);
            data.AddRange(curve.Tangents);
        }
        _data = data.ToArray();
    }

    /// <summary>Writes every channel's value at <paramref name="time"/> into <paramref name="values"/> from offset
    /// <paramref name="pose"/>, taking the channels the clip does not drive from offset <paramref name="rest"/>.</summary>
    public void Sample(float time, float[] values, int rest, int pose)
    {
        var source = _source;
        var data = _data;
        for (int c = 0; c < source.Length; c++)
        {
            int s = source[c];
            values[pose + c] = s switch
            {
                Rest => values[rest + c],
                Constant => _constant[c],
                _ => SampledCurve.Sample(data, s, _keys[c], time),
            };
        }
    }
}

/// <summary>
/// One animated object's joints for a <see cref="PoseLayout"/>: their transforms, and in one flat array per channel
/// the rest pose, the pose being computed, the pose a cross-fade starts from and the pose last published, followed by
/// each joint's cached rotation. Publishing a pose touches no transform: a joint whose channels changed gets a new
/// stamp, and the joint takes the pose when something next reads it (<see cref="Transform.TakePose"/>), so an
/// evaluation costs the same whatever is drawn, and nothing is turned that nobody looks at. A joint whose channels are
/// bit for bit what was last published keeps its stamp, as long as nothing else wrote an animated transform since
/// (the world's <see cref="PoseWatch"/> counts such writes). A transform with layout hooks, or one that two
/// animation components drive, is written at once, through its properties or directly.
/// </summary>
internal sealed class PoseTargets
{
    private const int RotationStride = 7; // the angles the cached rotation was made from, then the rotation

    private readonly int _channels;
    private readonly int _rest, _pose, _snapshot, _written, _rotations;
    private readonly float[] _values;
    private readonly bool[] _plain;
    private readonly bool[] _eager;
    private readonly int[] _stamps;
    private int _stamp;
    private readonly PoseWatch _watch;
    private int _watchSeen = -1;
    private int _sharesSeen;

    public PoseTargets(PoseLayout layout, Transform root, HashSet<string> warnedPaths, string owner, PoseWatch watch, object driver)
    {
        Layout = layout;
        _watch = watch;
        int joints = layout.Paths.Length;
        _channels = layout.ChannelCount;
        _rest = 0;
        _pose = _channels;
        _snapshot = 2 * _channels;
        _written = 3 * _channels;
        _rotations = 4 * _channels;
        _values = new float[4 * _channels + RotationStride * joints];
        Transforms = new Transform?[joints];
        _plain = new bool[joints];
        _eager = new bool[joints];
        _stamps = new int[joints];
        Array.Fill(_stamps, -1);
        for (int j = 0; j < joints; j++)
        {
            var path = layout.Paths[j];
            var t = path.Length == 0 ? root : root.Find(path);
            Transforms[j] = t;
            if (t is null)
            {
                lock (warnedPaths)
                    if (warnedPaths.Add(path))
                        Debug.LogWarning($"An animation drives '{path}', which '{owner}' does not have; that curve is ignored.");
                continue;
            }
            // Read before binding: a pose another animation left pending is taken first.
            var p = t.LocalPosition;
            var e = MathX.ToEuler(t.LocalRotation);
            var s = t.LocalScale;
            for (int c = layout.JointStart[j]; c < layout.JointStart[j + 1]; c++)
            {
                _values[_rest + c] = layout.ChannelProperty[c] switch
                {
                    0 => p.X, 1 => p.Y, 2 => p.Z,
                    3 => Signed(e.X), 4 => Signed(e.Y), 5 => Signed(e.Z),
                    6 => s.X, 7 => s.Y, _ => s.Z,
                };
            }
            _plain[j] = t.GetType() == typeof(Transform);
            if (_plain[j]) watch.Bind(t, driver, this, j);
            _eager[j] = !_plain[j] || t.PoseShared;
        }
        _sharesSeen = watch.Shares;
        Array.Copy(_values, _rest, _values, _pose, _channels);
        Array.Copy(_values, _rest, _values, _snapshot, _channels);
        // Nothing published yet.
        for (int c = 0; c < _channels; c++) _values[_written + c] = s_unwritten;
        for (int j = 0; j < joints; j++) _values[_rotations + RotationStride * j] = s_unwritten;
    }

    // A NaN with a payload of our own: no curve, rest pose or blend produces it, so the first write always happens.
    private static readonly float s_unwritten = BitConverter.Int32BitsToSingle(0x7FC0_0A11);

    public PoseLayout Layout { get; }

    public Transform?[] Transforms { get; }

    /// <summary>Samples one clip (over the rest pose where it drives nothing) into the pose.</summary>
    public void SampleClip(BakedClip clip, float time) => clip.Sample(time, _values, _rest, _pose);

    /// <summary>Blends the pose from the snapshot by <paramref name="weight"/> (1: all pose). Angles take the
    /// short way round.</summary>
    public void BlendFromSnapshot(float weight)
    {
        var v = _values;
        var properties = Layout.ChannelProperty;
        for (int c = 0; c < _channels; c++)
        {
            float a = v[_snapshot + c];
            float b = v[_pose + c];
            v[_pose + c] = PoseLayout.IsAngle(properties[c])
                ? a + MathX.DeltaAngle(a, b) * weight
                : a + (b - a) * weight;
        }
    }

    public void TakeSnapshot() => Array.Copy(_values, _pose, _values, _snapshot, _channels);

    /// <summary>Publishes the pose. Position and scale axes that no clip animates keep whatever the game gave them (a
    /// walking unit keeps its place). A joint whose channels did not change keeps its stamp while no other code wrote
    /// an animated transform; a joint that is written at once is left alone when it already holds exactly (bit for
    /// bit) what would be written.</summary>
    public void Write()
    {
        var layout = Layout;
        var masks = layout.Masks;
        var start = layout.JointStart;
        var v = _values;
        var transforms = Transforms;
        if (_watch.Shares != _sharesSeen) FindShared();
        bool trusted = _watch.Writes == _watchSeen;
        for (int j = 0; j < masks.Length; j++)
        {
            var t = transforms[j];
            if (t is null) continue;
            int c0 = start[j], c1 = start[j + 1];
            if (trusted && SameAsWritten(c0, c1)) continue;
            // A joint has a few channels: a plain loop, not a call into Array.Copy per joint.
            for (int c = c0; c < c1; c++) v[_written + c] = v[_pose + c];
            if (!_eager[j]) _stamps[j] = ++_stamp;
            else if (!t.IsDestroyed) WriteJoint(t, j, masks[j], c0, _plain[j]);
        }
        _watchSeen = _watch.Writes;
    }

    /// <summary>Gives <paramref name="t"/>, joint <paramref name="joint"/>, the pose last published for it, unless it
    /// holds it already.</summary>
    internal void Deliver(Transform t, int joint)
    {
        int stamp = _stamps[joint];
        if (t.PoseTaken == stamp) return;
        t.PoseTaken = stamp;
        WriteJoint(t, joint, Layout.Masks[joint], Layout.JointStart[joint], plain: true);
    }

    /// <summary>Some transform came to be driven by two components: those of ours are written at once from now on.</summary>
    private void FindShared()
    {
        _sharesSeen = _watch.Shares;
        for (int j = 0; j < _eager.Length; j++)
            if (Transforms[j] is { } t) _eager[j] = !_plain[j] || t.PoseShared;
    }

    private bool SameAsWritten(int c0, int c1)
    {
        var v = _values;
        for (int c = c0; c < c1; c++)
            if (BitConverter.SingleToInt32Bits(v[_pose + c]) != BitConverter.SingleToInt32Bits(v[_written + c])) return false;
        return true;
    }

    /// <summary>Writes the published channels of a joint into its transform.</summary>
    private void WriteJoint(Transform t, int joint, int mask, int c, bool plain)
    {
        var v = _values;
        int p = _written + c;
        if ((mask & 0b111) != 0)
        {
            var now = t.StoredLocalPosition;
            var pos = now;
            if ((mask & 1) != 0) pos.X = v[p++];
            if ((mask & 2) != 0) pos.Y = v[p++];
            if ((mask & 4) != 0) pos.Z = v[p++];
            if (!plain) t.LocalPosition = pos;
            else if (!SameBits(pos, now))
            {
                t.StoredLocalPosition = pos;
                Wrote(t);
            }
        }
        if ((mask & 0b111_000) != 0)
        {
            // All three angles are channels of a turned joint.
            var euler = new Vector3(v[p], v[p + 1], v[p + 2]);
            int r = _rotations + RotationStride * joint;
            Quaternion q;
            if (SameBits(euler, new Vector3(v[r], v[r + 1], v[r + 2]))) q = new Quaternion(v[r + 3], v[r + 4], v[r + 5], v[r + 6]);
            else
            {
                q = Rotation(euler);
                v[r] = euler.X; v[r + 1] = euler.Y; v[r + 2] = euler.Z;
                v[r + 3] = q.X; v[r + 4] = q.Y; v[r + 5] = q.Z; v[r + 6] = q.W;
            }
            if (!plain) t.LocalRotation = q;
            else if (!SameBits(q, t.StoredLocalRotation))
            {
                // Already unit length: no second normalisation.
                t.StoredLocalRotation = q;
                Wrote(t);
            }
            p += 3;
        }
        if ((mask & 0b111_000_000) != 0)
        {
            var now = t.StoredLocalScale;
            var s = now;
            if ((mask & 64) != 0) s.X = v[p++];
            if ((mask & 128) != 0) s.Y = v[p++];
            if ((mask & 256) != 0) s.Z = v[p];
            if (!plain) t.LocalScale = s;
            else if (!SameBits(s, now))
            {
                t.StoredLocalScale = s;
                Wrote(t);
            }
        }
    }

    /// <summary>After a direct write: the world pose is stale, and a joint another component drives too must hear of it.</summary>
    private void Wrote(Transform t)
    {
        t.MarkDirty();
        if (t.PoseShared) _watch.Writes++;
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

/// <summary>
/// Counts the writes that code other than the pose writers makes to the transforms animations drive, in one world.
/// A pose writer that finds the count unchanged since its last write may trust that its joints still hold (or will
/// take) what it published. A transform driven by two animation components is written at once by both, and their
/// direct writes count too, so each sees the other's.
/// </summary>
internal sealed class PoseWatch
{
    public int Writes;

    /// <summary>Transforms found driven by two components so far.</summary>
    public int Shares;

    /// <summary>Marks <paramref name="t"/> as driven by <paramref name="driver"/> (its joint <paramref name="joint"/> of
    /// <paramref name="targets"/>) and watched by this counter.</summary>
    public void Bind(Transform t, object driver, PoseTargets targets, int joint)
    {
        if (t.PoseDriver is not null && !ReferenceEquals(t.PoseDriver, driver) && !t.PoseShared)
        {
            t.TakePose();
            t.PoseShared = true;
            Shares++;
        }
        t.PoseDriver = driver;
        t.PoseWatch = this;
        if (t.PoseShared) t.PoseSource = null;
        else
        {
            t.PoseSource = targets;
            t.PoseJoint = joint;
            t.PoseTaken = -1;
        }
        Writes++;
    }
}

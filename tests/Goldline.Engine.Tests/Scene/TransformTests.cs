using System.Numerics;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.SceneGraph;

public class TransformTests
{
    /// <summary>The world pose composed from the locals up the chain, with nothing cached.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Composed(Transform t)
    {
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (pp, pr, ps) = Composed(t.Parent);
        return (pp + Vector3.Transform(t.LocalPosition * ps, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }

    /// <summary>Seeded edits (local and world writes, reparenting with and without keeping the world pose) and reads
    /// in any order over a small forest: every read gives what composing the locals gives, and a transform's version
    /// changes whenever its world pose did.</summary>
    [Fact]
    public void World_poses_follow_every_edit_of_any_ancestor_in_any_order()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var random = new Random(5);
        var nodes = new List<Transform>();
        for (int i = 0; i < 24; i++)
        {
            var tr = new GameObject("n" + i).Transform;
            if (i > 0 && random.Next(4) != 0) tr.SetParent(nodes[random.Next(nodes.Count)], worldPositionStays: false);
            tr.LocalPosition = RandomVector(random, 5f);
            nodes.Add(tr);
        }
        var seen = new Dictionary<Transform, (int Version, Vector3 Position, Quaternion Rotation)>();
        for (int step = 0; step < 4000; step++)
        {
            var n = nodes[random.Next(nodes.Count)];
            switch (random.Next(8))
            {
                case 0: n.LocalPosition = RandomVector(random, 5f); break;
                case 1: n.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, random.NextSingle() * 6f); break;
                case 2: n.LocalScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle()); break;
                case 3: n.Position = RandomVector(random, 20f); break;
                case 4:
                    var parent = random.Next(5) == 0 ? null : nodes[random.Next(nodes.Count)];
                    if (parent is null || !parent.IsChildOf(n)) n.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                    break;
                default:
                    var (position, rotation, _) = Composed(n);
                    Assert.True(Vector3.Distance(position, n.Position) < 1e-3f * (1f + position.Length()), $"step {step}: {n.Position} against {position}");
                    Assert.True(MathF.Abs(Quaternion.Dot(rotation, n.Rotation)) > 1f - 1e-5f, $"step {step}: {n.Rotation} against {rotation}");
                    int version = n.Version;
                    if (seen.TryGetValue(n, out var before) && version == before.Version)
                        Assert.True(before.Position == n.Position && before.Rotation == n.Rotation, $"step {step}: the pose changed under an unchanged version");
                    seen[n] = (version, n.Position, n.Rotation);
                    break;
            }
        }
    }

    [Fact]
    public void Moving_a_root_moves_what_hangs_under_it_even_when_it_was_read_before()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var root = new GameObject("unit").Transform;
        var hips = new GameObject("Hips").Transform;
        hips.SetParent(root, false);
        hips.LocalPosition = new Vector3(0f, 1f, 0f);
        var hand = new GameObject("Hand").Transform;
        hand.SetParent(hips, false);
        hand.LocalPosition = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), hand.Position);
        int version = hand.Version;

        root.Position = new Vector3(10f, 0f, 0f);
        root.Rotation = MathX.Euler(0f, 90f, 0f);
        var p = hand.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
        Assert.Equal(-0.5f, p.Z, 4);
        Assert.NotEqual(version, hand.Version);
        Assert.Equal(hand.Version, hand.Version); // unchanged while nothing moves
    }

    private static Vector3 RandomVector(Random random, float range)
        => new((random.NextSingle() * 2f - 1f) * range, (random.NextSingle() * 2f - 1f) * range, (random.NextSingle() * 2f - 1f) * range);
}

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

    /// <summary>Seeded reparenting, sibling moves and destruction over a small forest, against a plain model of each
    /// parent's children: every parent lists its children in the model's order, and each child's sibling index is its
    /// place there, however far it moved since it last looked (siblings before it left, or were put before it).</summary>
    [Fact]
    public void Children_keep_their_order_and_know_their_place_through_reparenting_moves_and_destruction()
    {
        using var t = new TestWorld();
        var random = new Random(12);
        var live = new List<Transform>();
        var model = new Dictionary<Transform, List<Transform>>();
        Transform? ParentInModel(Transform c) => model.FirstOrDefault(kv => kv.Value.Contains(c)).Key;
        void Drop(Transform c)
        {
            foreach (var child in model[c].ToList()) Drop(child);
            live.Remove(c);
            model.Remove(c);
        }
        for (int round = 0; round < 400; round++)
        {
            int op = live.Count < 6 ? 0 : random.Next(5);
            var pick = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (op)
            {
                case 0 or 1: // a new object, under another or as a root
                {
                    var go = new GameObject("n" + round).Transform;
                    model[go] = new List<Transform>();
                    if (pick is not null && random.Next(4) > 0) { go.SetParent(pick, false); model[pick].Add(go); }
                    live.Add(go);
                    break;
                }
                case 2: // under another (not its own descendant), or out to the roots
                {
                    var to = random.Next(5) == 0 ? null : live[random.Next(live.Count)];
                    if (to is not null && to.IsChildOf(pick!)) break;
                    var from = ParentInModel(pick!);
                    pick!.SetParent(to, random.Next(2) == 0);
                    if (from != to)
                    {
                        if (from is not null) model[from].Remove(pick);
                        if (to is not null) model[to].Add(pick);
                    }
                    break;
                }
                case 3: // to another place among its siblings
                {
                    var parent = ParentInModel(pick!);
                    if (parent is null) break;
                    int index = random.Next(-1, model[parent].Count + 1);
                    pick!.SetSiblingIndex(index);
                    model[parent].Remove(pick);
                    model[parent].Insert(Math.Clamp(index, 0, model[parent].Count), pick);
                    break;
                }
                default: // destroyed with everything under it
                {
                    if (ParentInModel(pick!) is { } parent) model[parent].Remove(pick!);
                    t.World.Lifecycle.DestroyNow(pick!.GameObject);
                    Drop(pick);
                    break;
                }
            }
            foreach (var (parent, children) in model)
            {
                Assert.Equal(children, parent.Children);
                for (int i = 0; i < children.Count; i++) Assert.Equal(i, children[i].GetSiblingIndex());
            }
        }
    }
}

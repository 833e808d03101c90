/*
 * Checks a pool that hands out copies of templates and takes them back for reuse, keyed by
 * resource path or template name. For each key an entry keeps a list of copies in use and a queue
 * of copies waiting, and the tests read both directly. They cover the order of reuse, copies
 * destroyed while the pool still lists them, trimming of the list in use, and how keys are built
 * from names. Destroyed objects are given a frame to go before the pool is asked again.
 */
using Goldline.Engine.UI;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.UI;

public sealed class ObjPoolTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly Transform _parentA;
    private readonly Transform _parentB;

    public ObjPoolTests()
    {
        // The template is a factory behind a path, and RequestCount later shows how often the pool
        // really asked for it.
        _t.World.Resources.RegisterTemplate("Prefab/Thing", () => new GameObject("Thing"));
        _parentA = new GameObject("A").Transform;
        _parentB = new GameObject("B").Transform;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Reads the current instance on each use, so no test holds on to a pool of its own.
    /// </summary>
    private static ObjPool Pool => ObjPool.instance;

    [Fact]
    public void Given_back_copies_are_reused_first_in_the_order_they_came_back()
    {
        var first = Pool.GetObj("Prefab/Thing", _parentA, true)!;
        var second = Pool.GetObj("Prefab/Thing", _parentA, true)!;
        Assert.NotSame(first, second);
        Assert.Equal("Thing(Clone)", first.Name);

        // The second copy goes back before the first, so first-in, first-out reuse must return it
        // first. The repeated return of the first copy is ignored, which leaves two in the queue.
        Pool.Recycle("Prefab/Thing", second);
        Pool.Recycle("Prefab/Thing", first);
        Pool.Recycle("Prefab/Thing", first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(2, Pool.GetPoolItem("Prefab/Thing")!.queueUnused.Count);

        var again = Pool.GetObj("Prefab/Thing", _parentB, true)!;
        Assert.Same(second, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(_parentB, again.Transform.Parent);
        Assert.Same(first, Pool.GetObj("Prefab/Thing", _parentB, true));
        // Two new copies and two reused ones took a single template request.
        Assert.Equal(1, _t.World.Resources.RequestCount);
    }

    [Fact]
    public void A_given_back_copy_destroyed_meanwhile_is_skipped()
    {
        var copy = Pool.GetObj("Prefab/Thing", _parentA, true)!;
        Pool.Recycle("Prefab/Thing", copy);
        EngineObject.Destroy(copy);
        // The queue still holds the destroyed copy at this point. The next request must drop it
        // and make a new one, which leaves the queue empty.
        _t.Step();

        var fresh = Pool.GetObj("Prefab/Thing", _parentA, true)!;

        Assert.NotSame(copy, fresh);
        Assert.True(fresh.IsAlive());
        Assert.Empty(Pool.GetPoolItem("Prefab/Thing")!.queueUnused);
    }

    [Fact]
    public void New_copies_go_last_among_their_siblings_only_when_asked()
    {
        new GameObject("Sibling").Transform.SetParent(_parentA, false);
        var last = Pool.GetObj("Prefab/Thing", _parentA, true)!;
        var other = new GameObject("Later");
        other.Transform.SetParent(_parentA, false);
        // The children now run Later, Sibling, copy, so a copy placed last on creation has index 2
        // of three.
        other.Transform.SetAsFirstSibling();

        Assert.Equal(_parentA.ChildCount - 1, last.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_missing_template_logs_its_path_every_time_and_gives_null()
    {
        Assert.Null(Pool.GetObj("Prefab/Nothing", _parentA, true));
        Assert.Null(Pool.GetObj("Prefab/Nothing", _parentA, true));

        Assert.Equal(2, _t.CountLogged("你想实例化到对象为空。 请检查路径！Prefab/Nothing"));
        // The failed load is remembered: the second request logs again without asking the
        // resources again.
        Assert.Equal(1, _t.World.Resources.RequestCount);
    }

    [Fact]
    public void At_256_handed_out_copies_the_destroyed_ones_are_dropped_keeping_the_order()
    {
        var copies = new List<GameObject>();
        for (int i = 0; i < 256; i++) copies.Add(Pool.GetObj("Prefab/Thing", _parentA, false)!);
        // Destroying every even index removes 128 of the 256 copies, starting with the first.
        for (int i = 0; i < 256; i += 2) EngineObject.Destroy(copies[i]);
        _t.Step();
        var used = Pool.GetPoolItem("Prefab/Thing")!.listUsed;
        // Destruction alone does not shorten the list; the next hand-out does.
        Assert.Equal(256, used.Count);

        var next = Pool.GetObj("Prefab/Thing", _parentA, false)!;

        // The 128 survivors plus the new copy make 129. Survivors keep their order, so copy 1
        // moves to index 0, copy 255 to index 127, and the new one follows.
        Assert.Equal(129, used.Count);
        Assert.Same(copies[1], used[0]);
        Assert.Same(copies[255], used[127]);
        Assert.Same(next, used[128]);
    }

    [Fact]
    public void Recycle_all_gives_back_every_live_copy()
    {
        var a = Pool.GetObj("Prefab/Thing", _parentA, true)!;
        var b = Pool.GetObj("Prefab/Thing", _parentA, true)!;
        EngineObject.Destroy(b);
        _t.Step();

        Pool.RecycleTypeAll("Prefab/Thing");

        var item = Pool.GetPoolItem("Prefab/Thing")!;
        Assert.Empty(item.listUsed);
        // The destroyed copy leaves the list in use without entering the queue, so only the live
        // one waits for reuse.
        Assert.Equal(new[] { a }, item.queueUnused);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void Giving_back_under_a_key_without_entry_leaves_the_copy_alone()
    {
        var stray = new GameObject("Stray");
        Pool.Recycle("Prefab/Unknown", stray);
        Assert.True(stray.ActiveSelf);
        // Returning a copy does not create an entry for its key, and the copy stays active.
        Assert.Null(Pool.GetPoolItem("Prefab/Unknown"));
    }

    [Fact]
    public void Template_objects_are_keyed_by_their_name_and_copied_directly()
    {
        var template = new GameObject("Coin");
        var copy = Pool.GetObj(template, _parentA, true)!;
        Assert.Equal("Coin(Clone)", copy.Name);
        Pool.Recycle(template, copy);
        // Going by the template's name, both calls reach one entry, "Coin", so the returned copy
        // comes back.
        Assert.Same(copy, Pool.GetObj(template, _parentB, true));
        Assert.Null(Pool.GetObj((GameObject?)null, _parentA, true));
    }

    [Theory]
    [InlineData("Panel(Clone)", "Prefab/", "Prefab/Panel")]
    [InlineData("Panel", "Prefab/UI/", "Prefab/UI/Panel")]
    public void Giving_back_by_template_and_path_keys_by_the_name_before_its_bracket(string templateName, string path, string key)
    {
        var template = new GameObject(templateName);
        var copy = new GameObject("copy");
        // The entry is put in by hand, because a return under a key without one is ignored. The
        // key is the path followed by the template name up to its bracket: "Prefab/" and
        // "Panel(Clone)" give "Prefab/Panel".
        Pool.DicObjPool[key] = new ObjPool.PoolItem();

        Pool.Recycle(template, copy, path);

        Assert.Contains(copy, Pool.GetPoolItem(key)!.queueUnused);
    }

    /// <summary>
    /// One bracket is cut off, but a name with two is kept whole, so "Thing(Clone)(Clone)" goes
    /// under its full name.
    /// </summary>
    [Theory]
    [InlineData("Thing(Clone)", "Prefab/Thing")]
    [InlineData("Thing(Clone)(Clone)", "Prefab/Thing(Clone)(Clone)")]
    public void The_game_manager_gives_a_copy_back_by_its_name_before_a_single_bracket(string name, string key)
    {
        var manager = _t.AddGameManager();
        ObjPool.instance.DicObjPool[key] = new ObjPool.PoolItem();
        var copy = new GameObject(name);

        manager.DestroyPrefab(name, copy);

        Assert.Contains(copy, Pool.GetPoolItem(key)!.queueUnused);
        // The manager's lookup takes the name without the "Prefab/" prefix, which the slice
        // removes from the key.
        Assert.Same(Pool.GetPoolItem(key), manager.GetPoolItem(key["Prefab/".Length..]));
    }

    [Fact]
    public void Pre_created_copies_wait_inactive_in_the_queue()
    {
        var template = new GameObject("Bolt");
        Pool.PreCreatioin(template, _parentA);
        // Peek leaves the copy in the queue, so the request below can be shown to hand out this
        // same object.
        var queued = Pool.GetPoolItem("Bolt")!.queueUnused.Peek();
        Assert.False(queued.ActiveSelf);
        Assert.Same(_parentA, queued.Transform.Parent);
        Assert.Same(queued, Pool.GetObj(template, _parentB, false));
    }

    [Fact]
    public void Copies_come_back_once_each_in_the_order_they_were_given_back_whichever_way()
    {
        var copies = Enumerable.Range(0, 4).Select(_ => Pool.GetObj("Prefab/Thing", _parentA, false)!).ToArray();
        Pool.Recycle("Prefab/Thing", copies[2]);
        Pool.Recycle("Prefab/Thing", copies[0]);
        Pool.Recycle("Prefab/Thing", copies[2]); // queued already
        Pool.RecycleTypeAll("Prefab/Thing");    // the rest, in the order they were handed out
        var item = Pool.GetPoolItem("Prefab/Thing")!;
        // Copies 2 and 0 were returned by hand and keep their places; the bulk return adds 1 and 3
        // behind them.
        Assert.Equal(new[] { copies[2], copies[0], copies[1], copies[3] }, item.queueUnused);

        var again = Enumerable.Range(0, 4).Select(_ => Pool.GetObj("Prefab/Thing", _parentB, false)).ToArray();
        Assert.Equal(new[] { copies[2], copies[0], copies[1], copies[3] }, again);
        // All four are out again, so the queue is empty and this copy must be accepted although it
        // was queued once before.
        Pool.Recycle("Prefab/Thing", copies[0]); // taken out of the queue since: queued again
        Assert.Same(copies[0], Pool.GetObj("Prefab/Thing", _parentA, false));
        Assert.Equal(4, Pool.CopiesMade);
    }

    [Fact]
    public void After_a_trim_the_destroyed_copies_wait_until_the_hand_out_list_has_doubled()
    {
        var copies = new List<GameObject>();
        for (int i = 0; i < 300; i++) copies.Add(Pool.GetObj("Prefab/Thing", _parentA, false)!); // trimmed at 256: nothing to drop
        // Indices 0, 7 and so on up to 63 are destroyed, ten in all, each below the 300 handed
        // out.
        for (int i = 0; i < 10; i++) EngineObject.Destroy(copies[i * 7]);
        _t.Step();
        var used = Pool.GetPoolItem("Prefab/Thing")!.listUsed;
        while (used.Count < 512) copies.Add(Pool.GetObj("Prefab/Thing", _parentA, false)!);
        Assert.Equal(512, used.Count);

        copies.Add(Pool.GetObj("Prefab/Thing", _parentA, false)!);
        // At 512 entries the next request trims: 512 less the 10 destroyed plus the new copy is
        // 503. Copy 0 is gone, so copy 1 leads.
        Assert.Equal(503, used.Count);
        Assert.Same(copies[1], used[0]);
        Assert.Same(copies[^1], used[^1]);
    }
}

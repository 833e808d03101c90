/*
 * Checks how singletons are found, created and replaced, and how EventManager delivers its
 * callbacks. Small probe types derive from the three base classes, so the shared behaviour is
 * tested without a game object's own logic. Scene singletons belong to the current world and live
 * on a GameObject, while plain ones last until SingletonRegistry.ResetAll.
 */
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    public sealed class Probe : MonoSingleton<Probe>
    {
        /// <summary>
        /// Counts the calls of Init, so a test can tell that asking again does not initialise
        /// twice.
        /// </summary>
        public int inits;

        protected override void Init() => inits++;
    }

    public sealed class Plain : Singleton<Plain>
    {
    }

    public sealed class Managed : BaseManager<Managed>
    {
    }

    [Fact]
    public void A_scene_singleton_that_no_scene_holds_is_created_on_its_own_object()
    {
        var probe = Probe.instance;

        Assert.Equal("Singleton of " + typeof(Probe).FullName, probe.GameObject.Name);
        Assert.Same(probe, Probe.instance);
        Assert.Equal(1, probe.inits);
    }

    [Fact]
    public void A_scene_singleton_found_in_the_scene_is_initialised_when_first_asked_for()
    {
        var existing = new GameObject("Holder").AddComponent<Probe>();
        Assert.Same(existing, Probe.instance);
        Assert.Equal(1, existing.inits);

        // A step runs between Destroy and the next request. The dead component must then give way
        // to a created one, which its object's name reveals.
        EngineObject.Destroy(existing.GameObject);
        _t.Step();
        var replacement = Probe.instance;
        Assert.NotSame(existing, replacement);
        Assert.StartsWith("Singleton of ", replacement.GameObject.Name);
    }

    [Fact]
    public void A_component_of_another_world_is_never_the_instance()
    {
        var here = Probe.instance;
        using (var other = new World(new WorldOptions { UserDataDirectory = _t.UserData }))
        {
            other.MakeCurrent();
            try
            {
                var there = Probe.instance;
                Assert.NotSame(here, there);
                Assert.Same(other, there.GameObject.World);
            }
            finally
            {
                // The first world is made current again before the using block disposes the other
                // one, and even if an assertion fails.
                _t.World.MakeCurrent();
            }
        }
        Assert.Same(here, Probe.instance);
    }

    [Fact]
    public void The_game_manager_is_found_by_search_and_created_when_missing()
    {
        var made = GameManager.instance;
        Assert.Equal("Singleton of " + typeof(GameManager).FullName, made.GameObject.Name);
        Assert.Same(made, GameManager.instance);
        Assert.NotNull(made.playerData);
    }

    [Fact]
    public void Plain_singletons_are_made_once_per_run_and_reset_between_tests()
    {
        var plain = Plain.instance;
        var managed = Managed.GetInstance();
        Assert.Same(plain, Plain.instance);
        Assert.Same(managed, Managed.GetInstance());

        SingletonRegistry.ResetAll();

        Assert.NotSame(plain, Plain.instance);
        Assert.NotSame(managed, Managed.GetInstance());
    }

    [Fact]
    public void Event_callbacks_run_in_order_and_a_removed_one_no_longer_runs()
    {
        var bus = EventManager.GetInstance();
        var heard = new List<string>();
        // Kept in variables because removal needs the same delegate that was added.
        Action<object?> a = o => heard.Add("a" + o);
        Action<object?> b = o => heard.Add("b" + o);
        bus.AddEventListener("win", a);
        bus.AddEventListener("win", b);
        // Registered twice, a runs twice per trigger. The first removal takes away only its last
        // entry, which leaves a and then b.
        bus.AddEventListener("win", a);

        bus.EventTrigger("win", 1);
        bus.RemoveEventListener("win", a);
        bus.EventTrigger("win", 2);
        bus.RemoveEventListener("win", a);
        bus.RemoveEventListener("win", b);
        // With all callbacks gone the trigger does nothing, though the event's key stays in
        // eventDic.
        bus.EventTrigger("win", 3);
        bus.EventTrigger("unknown", 4);

        Assert.Equal(new[] { "a1", "b1", "a1", "a2", "b2" }, heard);
        Assert.True(bus.eventDic.ContainsKey("win"));
    }
}

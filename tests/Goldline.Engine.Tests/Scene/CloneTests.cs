/*
 * Pins down what Instantiate copies, what it shares and where it puts the result. Most tests go
 * through Setup, which registers BuildUnit as the builder of a template; loading the template and
 * cloning it gives a Unit whose fields are then compared with the template's. The others clone a
 * live object, a source whose world is disposed, or a plain object under different parents. New
 * objects land in the current world, so a TestWorld has to exist before any GameObject is made.
 */
using System.Numerics;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.SceneGraph;

public class CloneTests
{
    [Serializable]
    public sealed class Loadout
    {
        public string name = "";
        public Transform? slot;
    }

    private sealed class Unit : Behaviour
    {
        public int hp = 5;
        /// <summary>
        /// Private but marked for serialization, so a clone copies it: BuildUnit sets 2.5 and the
        /// clone reads 2.5. The unmarked private field below is not copied: 77 in the template, 0
        /// in the clone.
        /// </summary>
        [SerializeField] private float speed = 1f;
        private int runtimeOnly = 0;
        public Transform? weapon;
        public GameObject? target;
        public Sprite? icon;
        public List<Transform> points = new();
        public Transform[] slots = [];
        public Dictionary<string, int> table = new();
        public Loadout loadout = new();
        /// <summary>
        /// Stays -1 as long as Awake has not run. Awake replaces it with the weapon's damage, or
        /// with -2 when the weapon reference is null or its object has no Weapon.
        /// </summary>
        public int weaponSeenInAwake = -1;

        public float Speed { get => speed; set => speed = value; }
        public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }

        protected override void Awake() => weaponSeenInAwake = weapon?.GetComponent<Weapon>()?.damage ?? -2;
    }

    private sealed class Weapon : Behaviour
    {
        public int damage;
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// Builds a Unit with an active Weapon child and an inactive Sheath child, then fills each kind
    /// of field. References point both inside the hierarchy (weapon, slots, loadout.slot) and
    /// outside it (target, icon), and points mixes the two, so a clone has to tell them apart. The
    /// values differ from the field initialisers, so a field that was not copied shows up in the
    /// asserts.
    /// </summary>
    private static Unit BuildUnit(GameObject outside, Sprite icon)
    {
        var root = new GameObject("Unit");
        var unit = root.AddComponent<Unit>();
        var weaponGo = new GameObject("Weapon");
        weaponGo.Transform.SetParent(root.Transform);
        weaponGo.Transform.LocalPosition = new Vector3(0, 1, 0);
        weaponGo.AddComponent<Weapon>().damage = 3;
        var sheath = new GameObject("Sheath");
        sheath.Transform.SetParent(root.Transform);
        // Deactivated before the Weapon is added: on an active object of a live world,
        // AddComponent would run Awake at once, and the child would no longer stand for one that
        // was never awoken.
        sheath.SetActive(false);
        sheath.AddComponent<Weapon>();

        unit.hp = 9;
        unit.Speed = 2.5f;
        unit.RuntimeOnly = 77;
        unit.weapon = weaponGo.Transform;
        unit.target = outside;
        unit.icon = icon;
        unit.points.Add(weaponGo.Transform);
        unit.points.Add(outside.Transform);
        unit.slots = [sheath.Transform];
        unit.table["kills"] = 4;
        unit.loadout = new Loadout { name = "sword", slot = weaponGo.Transform };
        return unit;
    }

    /// <summary>
    /// The world comes first because the enemy is created in the current world. The builder is only
    /// registered here; the template appears when a test loads "Prefab/Unit". The caller owns the
    /// returned world and must dispose it.
    /// </summary>
    private static (TestWorld T, GameObject Outside, Sprite Icon) Setup()
    {
        var t = new TestWorld();
        var outside = new GameObject("Enemy");
        var icon = Sprite.Create(new Texture2D(2, 2));
        var o = outside;
        t.World.Resources.RegisterTemplate("Prefab/Unit", () => BuildUnit(o, icon).GameObject);
        return (t, outside, icon);
    }

    [Fact]
    public void Cloning_a_template_copies_authored_fields_and_repoints_references_into_the_clone()
    {
        var (t, outside, icon) = Setup();
        using var _ = t;
        var template = Resources.Load<GameObject>("Prefab/Unit")!;
        var clone = EngineObject.Instantiate(template);
        var unit = clone.GetComponent<Unit>()!;
        var weapon = clone.Transform.Find("Weapon")!;

        Assert.Equal("Unit(Clone)", clone.Name);
        Assert.Equal(9, unit.hp);
        Assert.Equal(2.5f, unit.Speed);
        Assert.Equal(0, unit.RuntimeOnly);          // not authored: constructor value
        Assert.Same(weapon, unit.weapon);           // inside: re-pointed
        Assert.Same(outside, unit.target);          // outside: kept
        Assert.Same(icon, unit.icon);               // assets are shared
        // One reference of each kind in a single list: the inner element is re-pointed, the outer
        // one kept, and their order holds.
        Assert.Equal([weapon, outside.Transform], unit.points);
        Assert.NotSame(template.GetComponent<Unit>()!.points, unit.points);
        Assert.Same(clone.Transform.Find("Sheath"), Assert.Single(unit.slots));
        Assert.Empty(unit.table);                   // not a list: constructor value, never the template's
        Assert.Equal("sword", unit.loadout.name);
        Assert.NotSame(template.GetComponent<Unit>()!.loadout, unit.loadout);
        Assert.Same(weapon, unit.loadout.slot);
        Assert.Equal(3, weapon.GetComponent<Weapon>()!.damage);
        Assert.Equal(new Vector3(0, 1, 0), weapon.LocalPosition);
    }

    [Fact]
    public void Awake_runs_once_the_whole_clone_is_built_and_inactive_children_stay_asleep()
    {
        var (t, _, _) = Setup();
        using var __ = t;
        var clone = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Unit")!);
        // Awake reads through the weapon reference into another object's field, so 3 needs both
        // the re-pointing and the copied damage to be finished first. It would be -2 with no
        // reference yet, or 0 with a Weapon whose damage had not been copied.
        Assert.Equal(3, clone.GetComponent<Unit>()!.weaponSeenInAwake);

        var sheath = clone.Transform.Find("Sheath")!.GameObject;
        Assert.False(sheath.ActiveSelf);
        Assert.False(sheath.GetComponent<Weapon>()!.Awoken);
        t.Step();
        Assert.Equal(0, sheath.GetComponent<Weapon>()!.updates);
        // The active sibling is the control: the same single step gives it one update, so the zero
        // above comes from the inactive state and not from a world that did nothing.
        Assert.Equal(1, clone.Transform.Find("Weapon")!.GetComponent<Weapon>()!.updates);
    }

    [Fact]
    public void Templates_are_never_updated_nor_found()
    {
        var (t, _, _) = Setup();
        using var __ = t;
        var template = Resources.Load<GameObject>("Prefab/Unit")!;
        t.Step(3);
        Assert.True(template.IsTemplate);
        Assert.Equal(0, template.Transform.Find("Weapon")!.GetComponent<Weapon>()!.updates);
        // The field initialiser is still there, so Awake has not run on the template, even after
        // three frames.
        Assert.Equal(-1, template.GetComponent<Unit>()!.weaponSeenInAwake);
        Assert.Null(EngineObject.FindObjectOfType<Unit>());
        Assert.Same(template, Resources.Load<GameObject>("Prefab/Unit"));
    }

    [Fact]
    public void Cloning_a_component_returns_the_clone_s_component()
    {
        var (t, _, _) = Setup();
        using var __ = t;
        var unit = Resources.Load<GameObject>("Prefab/Unit")!.GetComponent<Unit>()!;
        // Given a component, Instantiate clones its whole GameObject, children included, and
        // returns the matching component of the copy.
        var copy = EngineObject.Instantiate(unit);
        Assert.NotSame(unit, copy);
        Assert.Equal("Unit(Clone)", copy.GameObject.Name);
        Assert.Same(copy.GameObject.Transform.Find("Weapon"), copy.weapon);
    }

    [Fact]
    public void Cloning_a_live_object_leaves_the_original_alone()
    {
        using var t = new TestWorld();
        var original = BuildUnit(new GameObject("Enemy"), Sprite.Create(new Texture2D(1, 1)));
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<Unit>()!;
        // Changes the copy both directly (its list) and through a reference (its weapon's damage).
        // Had the list or the child been shared, the original would read 0 points or 100 damage
        // below.
        copy.points.Clear();
        copy.weapon!.GetComponent<Weapon>()!.damage = 100;
        Assert.Equal(2, original.points.Count);
        Assert.Equal(3, original.weapon!.GetComponent<Weapon>()!.damage);
        Assert.Same(original.GameObject.Transform.Find("Weapon"), original.weapon);
    }

    /// <summary>A template kept past its world (say, by a process-wide pool) must not quietly make copies in a world
    /// that no longer steps: they would never move nor come back, and every use would make another.</summary>
    [Fact]
    public void An_object_of_a_disposed_world_is_not_cloned_and_nothing_is_made_there()
    {
        var (t, _, _) = Setup();
        var world = t.World;
        // Both sources are obtained while the world is alive; after Dispose the references are
        // still held, as in a pool that outlives its world.
        var template = Resources.Load<GameObject>("Prefab/Unit")!;
        var live = new GameObject("Live");
        t.Dispose();

        Assert.True(world.IsDisposed);
        foreach (var source in new[] { template, live })
        {
            var e = Assert.Throws<ObjectDisposedException>(() => EngineObject.Instantiate(source));
            Assert.Contains("disposed", e.Message);
        }
        // A new current world must not rescue the old template: the check goes by the source's own
        // world, and no Unit may turn up in the new one.
        using var next = new TestWorld();
        Assert.Throws<ObjectDisposedException>(() => EngineObject.Instantiate(template.GetComponent<Unit>()!));
        Assert.Empty(EngineObject.FindObjectsOfType<Unit>());
        world.Dispose(); // a second dispose is harmless
    }

    public enum Placement { NoParent, ParentKeepLocal, ParentKeepWorld, ExplicitPose }

    /// <summary>
    /// The original sits at local x 1 under a parent at 10, so its world x is 11; the new parent is
    /// at 100. Keeping the local pose gives 1 and 100 + 1 = 101. Keeping the world pose gives 11 -
    /// 100 = -89. An explicit pose is in world space even with a parent: 5 - 100 = -95. Without a
    /// parent, local and world x are both 11.
    /// </summary>
    [Theory]
    [InlineData(Placement.NoParent, 11f, 11f)]        // world pose of the original
    [InlineData(Placement.ParentKeepLocal, 1f, 101f)] // the original's local pose under the new parent
    [InlineData(Placement.ParentKeepWorld, -89f, 11f)]
    [InlineData(Placement.ExplicitPose, -95f, 5f)]
    public void A_clone_is_placed_by_the_rules_of_instantiate(Placement placement, float expectedLocalX, float expectedWorldX)
    {
        using var t = new TestWorld();
        var oldParent = new GameObject("old");
        oldParent.Transform.Position = new Vector3(10, 0, 0);
        var original = new GameObject("thing");
        original.Transform.SetParent(oldParent.Transform, worldPositionStays: false);
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        var newParent = new GameObject("new");
        newParent.Transform.Position = new Vector3(100, 0, 0);

        var clone = placement switch
        {
            Placement.NoParent => EngineObject.Instantiate(original),
            Placement.ParentKeepLocal => EngineObject.Instantiate(original, newParent.Transform),
            Placement.ParentKeepWorld => EngineObject.Instantiate(original, newParent.Transform, worldPositionStays: true),
            _ => EngineObject.Instantiate(original, new Vector3(5, 0, 0), Quaternion.Identity, newParent.Transform),
        };
        Assert.Equal(placement == Placement.NoParent ? null : newParent.Transform, clone.Transform.Parent);
        Assert.Equal(expectedLocalX, clone.Transform.LocalPosition.X, 4);
        Assert.Equal(expectedWorldX, clone.Transform.Position.X, 4);
    }
}

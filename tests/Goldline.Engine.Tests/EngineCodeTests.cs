using Goldline.Engine.Tweening;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests;

/// <summary>The rules of the engine's code, read from the compiled engine (see <see cref="EngineCodeRules"/>).</summary>
public sealed class EngineCodeTests
{
    /// <summary>The static facades for game code, each wholly a shorthand for the running world.</summary>
    private static readonly string[] Facades =
        [nameof(Time), nameof(Input), nameof(Screen), nameof(Resources), nameof(Engine.Storage.Prefs), nameof(Engine.Physics.Physics3D), nameof(Tweens)];

    /// <summary>The other shorthands for game code: creating and finding objects in the running world, its main camera
    /// and UI, root UI objects; destroying or un-tweening an asset, which belongs to no world of its own.</summary>
    private static readonly string[] Shorthands =
    [
        "new GameObject(String)", "new GameObject(String, Type[])",
        "GameObject.Find", "GameObject.FindWithTag", "GameObject.FindGameObjectsWithTag",
        "EngineObject.FindObjectOfType", "EngineObject.FindObjectsOfType", "EngineObject.Destroy",
        "Camera.Main", "UiSystem.Current",
        "UiFactory.CreateRect", "UiFactory.CreateCanvas", "UiFactory.CreateWorldCanvas",
        "TweenExtensions.KillTweens",
    ];

    [Fact]
    public void Only_the_shorthands_for_game_code_read_the_running_world()
    {
        var readers = EngineCodeRules.ReadersOfTheRunningWorld(typeof(World).Assembly);
        var unexpected = readers.Where(r => !Shorthands.Contains(r) && !Facades.Any(f => r.StartsWith(f + ".", StringComparison.Ordinal))).ToList();
        Assert.True(unexpected.Count == 0,
            "Engine code that reads the running world instead of its object's world:\n" + string.Join("\n", unexpected));
        var stale = Shorthands.Where(s => !readers.Contains(s)).ToList();
        Assert.True(stale.Count == 0, "Listed as shorthands but no longer reading the running world:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void Underscore_members_are_private_and_no_other_class_touches_one()
    {
        var open = EngineCodeRules.UnderscoreMembersNotPrivate(typeof(World).Assembly);
        Assert.True(open.Count == 0, "Members named _likeThis that are not private:\n" + string.Join("\n", open));
        // The engine's own code, and the test code that sees its internals.
        var faults = EngineCodeRules.UnderscoreMembersTouchedFromOutside(typeof(World).Assembly, typeof(EngineCodeTests).Assembly, typeof(SteppedWorld).Assembly);
        Assert.True(faults.Count == 0, "Members named _likeThis touched from another class:\n" + string.Join("\n", faults));
    }
}

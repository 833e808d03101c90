using System.Reflection;
using Goldline.Engine;
using Goldline.Engine.Raylib;
using Goldline.Testing;

namespace Goldline.App.Tests.Raylib;

/// <summary>The engine's rules of code hold in the backend too (see <see cref="EngineCodeRules"/>): it is handed the
/// worlds it draws, never asks for the running one and never makes one the running one; its _camelCase members are
/// its classes' own.</summary>
public sealed class BackendCodeTests
{
    private static readonly Assembly Backend = typeof(RaylibPlatform).Assembly;

    [Fact]
    public void The_backend_is_handed_its_worlds()
    {
        var readers = EngineCodeRules.ReadersOfTheRunningWorld(Backend);
        Assert.True(readers.Count == 0, "Backend code that reads the running world:\n" + string.Join("\n", readers));

        var makeCurrent = typeof(World).GetMethod(nameof(World.MakeCurrent))!;
        var switching = Backend.GetTypes()
            .SelectMany(CompiledCode.MethodsOf)
            .Where(m => CompiledCode.MembersTouched(m).Contains(makeCurrent))
            .Select(CompiledCode.Describe)
            .ToList();
        Assert.True(switching.Count == 0, "Backend code that makes a world the running one:\n" + string.Join("\n", switching));
    }

    [Fact]
    public void Underscore_members_are_private_and_no_other_class_touches_one()
    {
        var open = EngineCodeRules.UnderscoreMembersNotPrivate(Backend);
        Assert.True(open.Count == 0, "Members named _likeThis that are not private:\n" + string.Join("\n", open));
        var faults = EngineCodeRules.UnderscoreMembersTouchedFromOutside(Backend);
        Assert.True(faults.Count == 0, "Members named _likeThis touched from another class:\n" + string.Join("\n", faults));
    }
}

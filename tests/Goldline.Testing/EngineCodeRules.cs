using System.Reflection;
using Goldline.Engine;

namespace Goldline.Testing;

/// <summary>
/// Two rules of the engine's code, read from its compiled assemblies. Inside the engine a component's world is its
/// object's world: only the shorthands for game code read the running world (<see cref="World.Current"/>).
/// A <c>_camelCase</c> member is private: no other class touches it.
/// </summary>
public static class EngineCodeRules
{
    /// <summary>Every member of <paramref name="assembly"/> whose code reads the running world, directly or through
    /// other members of the assembly, as "Type.Member".</summary>
    public static SortedSet<string> ReadersOfTheRunningWorld(Assembly assembly)
    {
        var running = new HashSet<MethodBase>
        {
            typeof(World).GetProperty(nameof(World.Current))!.GetMethod!,
            typeof(World).GetProperty(nameof(World.CurrentOrNull))!.GetMethod!,
        };
        // Who calls whom (or makes a delegate of it), within the assembly.
        var callers = new Dictionary<MethodBase, List<MethodBase>>();
        var readers = new HashSet<MethodBase>();
        foreach (var type in assembly.GetTypes())
            foreach (var method in CompiledCode.MethodsOf(type))
                foreach (var member in CompiledCode.MembersTouched(method))
                {
                    if (member is not MethodBase callee) continue;
                    callee = Definition(callee);
                    if (running.Contains(callee)) readers.Add(method);
                    else if (callee.Module.Assembly == assembly)
                    {
                        if (!callers.TryGetValue(callee, out var list)) callers[callee] = list = new();
                        list.Add(method);
                    }
                }
        var queue = new Queue<MethodBase>(readers);
        while (queue.Count > 0)
            if (callers.TryGetValue(queue.Dequeue(), out var list))
                foreach (var caller in list)
                    if (readers.Add(caller)) queue.Enqueue(caller);
        return new SortedSet<string>(readers.Where(m => m.DeclaringType != typeof(World)).Select(CompiledCode.Describe), StringComparer.Ordinal);
    }

    /// <summary>Every touch of a member whose name starts with an underscore from code of another class than the one
    /// that declares it, in <paramref name="code"/> (the engine's own assemblies, or a test or bench assembly that
    /// sees the engine's internals), as "Reader touches Owner._member".</summary>
    public static SortedSet<string> UnderscoreMembersTouchedFromOutside(params Assembly[] code)
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var assembly in code)
            foreach (var type in assembly.GetTypes())
            {
                var reader = CompiledCode.Owner(type);
                foreach (var method in CompiledCode.MethodsOf(type))
                    foreach (var member in CompiledCode.MembersTouched(method))
                    {
                        if (member is Type || !member.Name.StartsWith('_') || member.DeclaringType is not { } declaring) continue;
                        var owner = CompiledCode.Owner(declaring);
                        if (owner == reader) continue;
                        faults.Add($"{CompiledCode.Describe(method)} touches {CompiledCode.Name(owner)}.{member.Name}");
                    }
            }
        return faults;
    }

    /// <summary>Every member of <paramref name="assembly"/> named with a leading underscore that is not private, as
    /// "Type._member".</summary>
    public static SortedSet<string> UnderscoreMembersNotPrivate(Assembly assembly)
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            if (CompiledCode.IsCompilerMade(type)) continue;
            foreach (var member in type.GetMembers(CompiledCode.Declared))
            {
                if (!member.Name.StartsWith('_')) continue;
                bool isPrivate = member switch
                {
                    FieldInfo f => f.IsPrivate,
                    MethodBase m => m.IsPrivate,
                    PropertyInfo p => p.GetAccessors(nonPublic: true).All(a => a.IsPrivate),
                    EventInfo e => e.AddMethod?.IsPrivate ?? true,
                    _ => true,
                };
                if (!isPrivate) faults.Add($"{CompiledCode.Name(type)}.{member.Name}");
            }
        }
        return faults;
    }

    private static MethodBase Definition(MethodBase method)
    {
        if (method is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false } g) method = g.GetGenericMethodDefinition();
        if (method.DeclaringType is { IsGenericType: true, IsGenericTypeDefinition: false } t)
        {
            var definition = t.GetGenericTypeDefinition();
            foreach (var candidate in CompiledCode.MethodsOf(definition))
                if (candidate.MetadataToken == method.MetadataToken) return candidate;
        }
        return method;
    }
}

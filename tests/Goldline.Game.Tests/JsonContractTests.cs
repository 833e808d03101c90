using System.Reflection;
using Goldline.Game.Core;
using Goldline.Game.Screens;

namespace Goldline.Game.Tests;

/// <summary>
/// The release build compiled ahead to native code maps JSON only through the contracts the game and the host
/// register (it cannot map a type by reflection): every record type their code hands to the <see cref="JsonMapper"/>
/// must have one. The code of both assemblies is read for the mapper's calls; a type that is a generic parameter of
/// the calling method is followed to that method's own callers.
/// </summary>
public sealed class JsonContractTests
{
    [Fact]
    public void Every_record_the_game_and_the_host_map_has_a_registered_contract()
    {
        var mapped = MappedTypes(typeof(GameContent).Assembly, typeof(Goldline.Host.Desktop.DesktopHost).Assembly);

        // The reading works: records reached directly, through the config tables' generic readers and the host text reader.
        Assert.Contains(typeof(PlayerData), mapped);
        Assert.Contains(typeof(List<SoliderCfg>), mapped);
        Assert.Contains(typeof(Serialization<SignInDate>), mapped);
        Assert.Contains(typeof(Goldline.Game.Bridge.NoxNaviteAdData), mapped);
        Assert.Contains(typeof(Goldline.Host.Desktop.AdCatalogue), mapped);
        var missing = mapped.Where(t => !JsonMapper.IsRegistered(t)).Select(t => t.ToString()).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "No registered contract for: " + string.Join(", ", missing));
    }

    /// <summary>The closed types the assemblies' code reads or writes with the mapper.</summary>
    private static HashSet<Type> MappedTypes(params Assembly[] assemblies)
    {
        var calls = new List<(MethodBase Caller, MethodInfo Callee)>();
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                foreach (var method in CompiledCode.MethodsOf(type))
                    foreach (var member in CompiledCode.MembersTouched(method))
                        if (member is MethodInfo { IsGenericMethod: true } callee) calls.Add((method, callee));

        var mapped = new HashSet<Type>();
        // Types naming a generic method's own parameters, per method definition: mapped once its callers say what they are.
        var open = new Dictionary<MethodInfo, HashSet<Type>>();
        bool Found(MethodBase caller, Type type)
        {
            if (!type.ContainsGenericParameters) return mapped.Add(type);
            if (caller is not MethodInfo { IsGenericMethodDefinition: true } generic) return false; // a generic class's parameter: not followed
            if (!open.TryGetValue(generic, out var patterns)) open[generic] = patterns = new HashSet<Type>();
            return patterns.Add(type);
        }
        foreach (var (caller, callee) in calls)
        {
            if (callee.DeclaringType != typeof(JsonMapper)) continue;
            var t = callee.GetGenericArguments()[0];
            switch (callee.Name)
            {
                case nameof(JsonMapper.ToJson) or nameof(JsonMapper.FromJson): Found(caller, t); break;
                case nameof(JsonMapper.ListFromJson): Found(caller, typeof(List<>).MakeGenericType(t)); break;
            }
        }
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (caller, callee) in calls)
            {
                if (!open.TryGetValue(callee.GetGenericMethodDefinition(), out var patterns)) continue;
                var args = callee.GetGenericArguments();
                foreach (var pattern in patterns.ToList())
                    grew |= Found(caller, Substitute(pattern, args));
            }
        }
        return mapped;
    }

    /// <summary><paramref name="pattern"/> with the generic method's parameters replaced by <paramref name="args"/>.</summary>
    private static Type Substitute(Type pattern, Type[] args)
    {
        if (pattern.IsGenericMethodParameter) return args[pattern.GenericParameterPosition];
        if (pattern.IsArray) return Substitute(pattern.GetElementType()!, args).MakeArrayType();
        if (!pattern.IsGenericType) return pattern;
        return pattern.GetGenericTypeDefinition().MakeGenericType(pattern.GetGenericArguments().Select(a => Substitute(a, args)).ToArray());
    }
}

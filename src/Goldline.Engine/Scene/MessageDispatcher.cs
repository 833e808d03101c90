using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Goldline.Engine;

/// <summary>
/// Calls methods by name (animation events, delayed calls, messages sent to an object by name). The method is looked up once per
/// type and name and compiled into a delegate, so a call allocates nothing. A name that no component
/// knows is a logged error; an exception inside the method is logged and does not escape.
/// </summary>
internal static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private sealed record Invoker(Action<object>? NoArg, Action<object, object?>? OneArg, Type? ArgType);

    private static readonly ConcurrentDictionary<(Type, string), Recent> s_cache = new();

    public static bool HasMethod(Type type, string name) => Resolve(type, name) is not null;

    /// <summary>Calls <paramref name="method"/> on one component.</summary>
    public static bool Call(Component target, string method, object? argument = null, bool hasArgument = false)
    {
        var inv = Resolve(target.GetType(), method);
        if (inv is null)
        {
            Debug.LogError($"'{target.GetType().Name}' on '{target.Name}' has no method '{method}'.");
            return false;
        }
        Run(target, inv, argument, hasArgument, method);
        return true;
    }

    /// <summary>Calls <paramref name="method"/> on every behaviour of <paramref name="go"/> that has it.</summary>
    public static void Send(GameObject go, string method, object? argument, bool hasArgument)
    {
        if (go.IsDestroyed) return;
        bool any = false;
        var list = go.ComponentList;
        // Index loop: a called method may add components; those are not called this time.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not Behaviour || c.IsDestroyed) continue;
            var inv = Resolve(c.GetType(), method);
            if (inv is null) continue;
            any = true;
            Run(c, inv, argument, hasArgument, method);
        }
        if (!any) Debug.LogError($"No component of '{go.Name}' has a method '{method}'.");
    }

    private static void Run(Component target, Invoker inv, object? argument, bool hasArgument, string method)
    {
        try
        {
            if (hasArgument && inv.OneArg is not null && ArgumentFits(inv.ArgType!, argument)) inv.OneArg(target, argument);
            else if (inv.NoArg is not null) inv.NoArg(target);
            else if (inv.OneArg is not null)
            {
                if (!ArgumentFits(inv.ArgType!, argument))
                {
                    Debug.LogError($"'{method}' of '{target.GetType().Name}' cannot take the argument '{argument}'.");
                    return;
                }
                inv.OneArg(target, argument);
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"'{target.GetType().Name}.{method}' on '{target.Name}' failed");
        }
    }

    private static bool ArgumentFits(Type t, object? arg)
        => arg is null ? !t.IsValueType || Nullable.GetUnderlyingType(t) is not null : t.IsInstanceOfType(arg);

    // The answer for a type and a name, kept once per pair.
    private sealed record Recent(Type Type, string Name, Invoker? Invoker);

    // The last answers by the identity of the type and of the name string: an animation event names its method with
    // the same string every time, so most calls are answered here without hashing the name. A slot holds one of the
    // cache's own entries (replaced whole, never made anew), so threads may share it without a lock and a slot two
    // pairs take turns in costs a lookup, not an allocation.
    private static readonly Recent?[] s_recent = new Recent?[256];

    private static Invoker? Resolve(Type type, string name)
    {
        int at = (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(type) * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(name)) & (s_recent.Length - 1);
        var recent = s_recent[at];
        if (recent is not null && ReferenceEquals(recent.Type, type) && ReferenceEquals(recent.Name, name)) return recent.Invoker;
        recent = s_cache.GetOrAdd((type, name), static key => new Recent(key.Item1, key.Item2, Build(key.Item1, key.Item2)));
        s_recent[at] = recent;
        return recent.Invoker;
    }

    private static Invoker? Build(Type type, string name)
    {
        MethodInfo? noArg = null, oneArg = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) noArg ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) oneArg ??= m;
            }
        }
        if (noArg is null && oneArg is null) return null;

        Action<object>? a0 = null;
        Action<object, object?>? a1 = null;
        Type? argType = null;
        var target = Expression.Parameter(typeof(object), "target");
        if (noArg is not null)
        {
            var call = Expression.Call(Expression.Convert(target, noArg.DeclaringType!), noArg);
            a0 = Expression.Lambda<Action<object>>(call, target).Compile();
        }
        if (oneArg is not null)
        {
            argType = oneArg.GetParameters()[0].ParameterType;
            var arg = Expression.Parameter(typeof(object), "arg");
            var call = Expression.Call(Expression.Convert(target, oneArg.DeclaringType!), oneArg, Expression.Convert(arg, argType));
            a1 = Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
        }
        return new Invoker(a0, a1, argType);
    }
}

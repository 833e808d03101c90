using System.Reflection;
using System.Reflection.Emit;

namespace Goldline.Testing;

/// <summary>
/// Reads compiled code for the tests that check the shape of the source: the methods a type declares and the
/// types, fields and methods their IL names. The compiler's own types (lambdas' closures, iterators, async state
/// machines) count as part of the type they were written in (<see cref="Owner"/>).
/// </summary>
public static class CompiledCode
{
    public const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The methods and constructors <paramref name="type"/> declares (not those of its nested types).</summary>
    public static IEnumerable<MethodBase> MethodsOf(Type type)
        => type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared));

    /// <summary>True for a type the compiler made (a closure, an iterator, a state machine, a fixed buffer).</summary>
    public static bool IsCompilerMade(Type type) => type.Name.StartsWith('<') || type.Name.Contains("<>", StringComparison.Ordinal);

    /// <summary>The type whose source holds <paramref name="type"/>'s code: itself, or for a type the compiler made,
    /// the nearest declaring type that the source names.</summary>
    public static Type Owner(Type type)
    {
        while (IsCompilerMade(type) && type.DeclaringType is not null) type = type.DeclaringType;
        return type.IsGenericType && !type.IsGenericTypeDefinition ? type.GetGenericTypeDefinition() : type;
    }

    /// <summary>The outermost type around <paramref name="type"/>.</summary>
    public static Type Outermost(Type type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }

    /// <summary>The types, fields and methods the IL of <paramref name="method"/> names, in order.</summary>
    public static IEnumerable<MemberInfo> MembersTouched(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[i++]));
            var op = OpCodesByValue[value];
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineType or OperandType.InlineTok or OperandType.InlineMethod or OperandType.InlineField)
            {
                MemberInfo? member = null;
                try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { } // a member of a generic instantiation the context cannot resolve
                if (member is not null) yield return member;
            }
            i += operand;
        }
    }

    /// <summary>"Type.Member" for a report: the type the source names (see <see cref="Owner"/>) and the member
    /// the code was written in (a lambda's or an iterator's too, as the compiler's names tell it).</summary>
    public static string Describe(MethodBase method)
    {
        var type = method.DeclaringType!;
        var owner = Name(Owner(type));
        if (method is ConstructorInfo && !IsCompilerMade(type))
            return $"new {owner}({string.Join(", ", method.GetParameters().Select(p => p.ParameterType.Name))})";
        string name = WrittenIn(method.Name) ?? (IsCompilerMade(type) ? WrittenIn(type.Name) : null) ?? method.Name;
        // A property's or an event's accessors go by its name.
        if (method.IsSpecialName && name.IndexOf('_') is > 0 and var cut && name[..cut] is "get" or "set" or "add" or "remove")
            name = name[(cut + 1)..];
        return $"{owner}.{name}";
    }

    /// <summary>"Load" from the compiler's "&lt;Load&gt;d__12" or "&lt;Load&gt;b__3_0"; null for other names.</summary>
    private static string? WrittenIn(string name)
    {
        int close = name.IndexOf('>');
        return name.StartsWith('<') && close > 1 ? name[1..close] : null;
    }

    /// <summary>A type's name with its declaring types, without generic arity: "Outer.Inner".</summary>
    public static string Name(Type type)
    {
        string n = type.Name;
        int tick = n.IndexOf('`');
        if (tick >= 0) n = n[..tick];
        return type.DeclaringType is { } d ? Name(d) + "." + n : n;
    }
}

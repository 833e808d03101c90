using System.Reflection;

namespace Goldline.Game.Tests;

/// <summary>
/// The game's folders, each its own namespace, and the desktop host use one another only along the arrows of the
/// README's layout section. Every type of the two assemblies is read (its base, interfaces, fields, signatures,
/// attributes, locals and the members its code touches); a use of a type of another folder that the table below
/// does not allow fails, and so does a type in a namespace no folder has. The engine and the runtime may be used
/// from anywhere.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>Folder, its namespace, the folders it may use.</summary>
    private static readonly (string Folder, string Namespace, string[] Uses)[] Layout =
    [
        ("util/", "Goldline.Game.Utilities", []),
        ("core/", "Goldline.Game.Core", ["ui/"]),
        ("ui/", "Goldline.Game.UI", ["core/", "bridge/"]),
        ("bridge/", "Goldline.Game.Bridge", ["core/"]),
        ("battle/", "Goldline.Game.Battle", ["core/", "ui/", "screens/"]),
        ("screens/", "Goldline.Game.Screens", ["core/", "ui/", "battle/", "bridge/"]),
        ("Content/Synth/", "Goldline.Game.Content.Synth", []),
        ("Content/", "Goldline.Game.Content", ["core/", "ui/", "battle/", "screens/", "bridge/", "Content/Synth/"]),
        ("autoplay/", "Goldline.Game.Autoplay", ["core/", "ui/", "battle/", "screens/", "bridge/"]),
        ("Goldline.Game (GameContent)", "Goldline.Game", ["Content/"]),
        ("Goldline.Host.Desktop", "Goldline.Host.Desktop", ["core/", "ui/", "bridge/"]),
    ];

    [Fact]
    public void Every_folder_uses_only_the_folders_it_may()
    {
        var assemblies = new[] { typeof(Goldline.Game.GameContent).Assembly, typeof(Goldline.Host.Desktop.DesktopHost).Assembly };
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (CompiledCode.Outermost(type).Name.StartsWith('<')) continue; // the compiler's own
                var from = FolderOf(type);
                if (from is null)
                {
                    faults.Add($"{type.FullName} is in no folder's namespace ({type.Namespace})");
                    continue;
                }
                foreach (var used in TypesUsedBy(type))
                {
                    if (!assemblies.Contains(used.Assembly)) continue;
                    var to = FolderOf(used);
                    if (to is null || to == from || from.Value.Uses.Contains(to.Value.Folder)) continue;
                    faults.Add($"{from.Value.Folder} → {to.Value.Folder}: {CompiledCode.Outermost(type).Name} uses {CompiledCode.Outermost(used).Name}");
                }
            }
        Assert.True(faults.Count == 0, "Arrows the layout does not allow:\n" + string.Join("\n", faults));
    }

    private static (string Folder, string Namespace, string[] Uses)? FolderOf(Type type)
    {
        string ns = CompiledCode.Outermost(type).Namespace ?? "";
        (string, string, string[])? best = null;
        foreach (var entry in Layout)
            if ((ns == entry.Namespace || ns.StartsWith(entry.Namespace + ".", StringComparison.Ordinal)) && (best is null || entry.Namespace.Length > best.Value.Item2.Length))
                best = entry;
        return best;
    }

    /// <summary>Every type <paramref name="type"/> names: in its declaration, its members' signatures and
    /// attributes, and the code of its methods.</summary>
    private static HashSet<Type> TypesUsedBy(Type type)
    {
        var used = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t is null || t.IsGenericParameter) return;
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            used.Add(t);
        }
        void Attributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
            {
                Add(a.AttributeType);
                foreach (var arg in a.ConstructorArguments) Add(arg.Value as Type);
            }
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        Attributes(type.GetCustomAttributesData());
        foreach (var f in type.GetFields(CompiledCode.Declared))
        {
            Add(f.FieldType);
            Attributes(f.GetCustomAttributesData());
        }
        foreach (var p in type.GetProperties(CompiledCode.Declared)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(CompiledCode.Declared)) Add(e.EventHandlerType);
        foreach (var method in CompiledCode.MethodsOf(type))
        {
            if (method is MethodInfo m) Add(m.ReturnType);
            foreach (var p in method.GetParameters()) Add(p.ParameterType);
            Attributes(method.GetCustomAttributesData());
            var body = method.GetMethodBody();
            if (body is null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in CompiledCode.MembersTouched(method))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                    case MethodBase mb:
                        Add(mb.DeclaringType);
                        if (mb is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) Add(a);
                        break;
                }
            }
        }
        return used;
    }
}

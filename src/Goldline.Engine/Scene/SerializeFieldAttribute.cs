namespace Goldline.Engine;

/// <summary>Marks a non-public field as part of a component's authored state: it is copied by
/// <see cref="EngineObject.Instantiate{T}(T)"/> like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that cloning must leave at its constructor value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }

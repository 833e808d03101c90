namespace Goldline.Engine;

/// <summary>Base of loaded resources (text, textures, sprites, audio clips, animation clips). Assets are shared
/// between the objects that use them and are never cloned.</summary>
public abstract class Asset : EngineObject
{
}

/// <summary>A text resource (a configuration file).</summary>
public sealed class TextAsset(string text, string name = "") : Asset
{
    public string Text { get; } = text;

    public override string Name { get => base.Name.Length > 0 ? base.Name : name; set => base.Name = value; }

    public override string ToString() => Text;
}

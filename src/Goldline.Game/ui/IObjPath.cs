namespace Goldline.Game.UI;

/// <summary>An object that knows the resource path it was made from.</summary>
public interface IObjPath
{
    string objPath { get; set; }
}

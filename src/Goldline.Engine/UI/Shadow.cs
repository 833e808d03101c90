using System.Numerics;

namespace Goldline.Engine.UI;

/// <summary>Draws the graphic of its object once more, offset and in <see cref="EffectColor"/>, below it
/// (a drop shadow for texts and panels). With <see cref="Outline"/> it draws four copies around it instead.</summary>
public sealed class Shadow : UiBehaviour
{
    public Color EffectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (y down: positive values put the shadow below).</summary>
    public Vector2 EffectDistance = new(2f, 2f);

    /// <summary>Four copies at ±distance (an outline) instead of one.</summary>
    public bool Outline;

    /// <summary>Multiply the effect's alpha by the graphic's own alpha (so a faded text fades its shadow).</summary>
    public bool UseGraphicAlpha = true;
}

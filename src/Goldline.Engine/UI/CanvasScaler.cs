namespace Goldline.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is laid out for <see cref="CanvasScaler.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>How <see cref="ScaleMode.ScaleWithScreenSize"/> reconciles a screen whose shape differs from the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>Follow the tighter side, so the whole reference area stays on screen and the canvas only
    /// grows along the other side (a layout authored for 16:9 neither clips nor overlaps on 21:9 or 4:3).</summary>
    Expand,
}

/// <summary>
/// Scales a screen-space canvas. With <see cref="ScaleMode.ScaleWithScreenSize"/> the factor blends the
/// width ratio and the height ratio logarithmically: <see cref="MatchWidthOrHeight"/> 0 follows the width,
/// 1 the height, 0.5 both equally (so a 16:9 layout keeps its proportions on other shapes).
/// </summary>
public sealed class CanvasScaler : UiBehaviour
{
    public ScaleMode Mode = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is authored for.</summary>
    public System.Numerics.Vector2 ReferenceResolution = new(1920f, 1080f);

    public ScreenMatchMode ScreenMatch = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 = match the width, 1 = match the height.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>The factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (ScreenMatch == ScreenMatchMode.Expand)
            return MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}

namespace Goldline.Game.UI;

/// <summary>How an animated panel (<see cref="UIManagerNox"/>) comes in and goes out.</summary>
public enum Jtran
{
    Fade = 0,
    Zoom = 1,
    Move = 2,
}

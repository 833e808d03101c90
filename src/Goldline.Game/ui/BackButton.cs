namespace Goldline.Game.UI;

/// <summary>Marks the close or back button of a panel: Esc presses it while its panel is the topmost open
/// panel that has one (see <see cref="BackKey"/>).</summary>
public sealed class BackButton : Behaviour
{
}

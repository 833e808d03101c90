namespace Goldline.Game.Bridge;

/// <summary>
/// On an advertisement's shown part: a freshly shown advertisement takes no click the player began before
/// they could see it. For its first <see cref="Seconds"/> of real time, and after that until the pointer has
/// been let go, its controls ignore the pointer (it still covers what lies beneath, so the click lands
/// nowhere); meanwhile it fades in. Esc closes it at any time (see <see cref="BackKey"/>).
/// </summary>
public sealed class AdInputGuard : Behaviour
{
    /// <summary>Real seconds a new advertisement ignores the pointer: longer than a click takes, shorter than
    /// reading the advertisement's title.</summary>
    public const float Seconds = 0.4f;

    /// <summary>Real seconds the advertisement takes to fade in.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>The group over the advertisement's controls.</summary>
    public CanvasGroup? group;

    private double _shownAt;
    private bool _armed = true;

    /// <summary>The advertisement takes clicks (the guard has passed).</summary>
    public bool Armed => _armed;

    /// <summary>A new advertisement is on show: the guard starts again.</summary>
    public void Raise()
    {
        _shownAt = Time.UnscaledTime;
        _armed = false;
        if (!group.IsAlive()) return;
        group.Interactable = false;
        group.Alpha = 0f;
    }

    protected override void Update()
    {
        if (_armed) return;
        float age = (float)(Time.UnscaledTime - _shownAt);
        if (group.IsAlive()) group.Alpha = Math.Clamp(age / FadeSeconds, 0f, 1f);
        // A press still held began while the advertisement was new: it must be let go first.
        if (age < Seconds || Input.GetMouseButton(0)) return;
        _armed = true;
        if (group.IsAlive())
        {
            group.Interactable = true;
            group.Alpha = 1f;
        }
    }
}

namespace Goldline.Game.Screens;

/// <summary>Fills the loading panel's bar over the panel's 2 s of game time.</summary>
public sealed class LoadingBar : Behaviour
{
    public Image? fill;
    public float duration = 2f;

    private float _elapsed;

    protected override void Update()
    {
        if (!fill.IsAlive()) return;
        _elapsed += Time.DeltaTime;
        fill.FillAmount = duration <= 0f ? 1f : Math.Clamp(_elapsed / duration, 0f, 1f);
    }
}

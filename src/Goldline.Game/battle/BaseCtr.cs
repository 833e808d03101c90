namespace Goldline.Game.Battle;

/// <summary>The health bar over a base: a world-space image whose fill shows the tower's health and which
/// keeps facing the player's viewpoint.</summary>
public sealed class BaseCtr : Behaviour
{
    public GameObject? player;
    public Image? image;

    protected override void Start()
    {
        if (image.IsAlive()) image.FillAmount = 1f;
    }

    public void HitBase(float percentage)
    {
        if (image.IsAlive()) image.FillAmount = percentage;
    }

    protected override void FixedUpdate()
    {
        if (!player.IsAlive()) return;
        var t = Transform;
        var d = t.Position - player.Transform.Position;
        if (d.LengthSquared() > 1e-8f) t.Rotation = MathX.LookRotation(d);
    }
}

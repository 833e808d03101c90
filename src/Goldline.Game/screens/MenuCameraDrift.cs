namespace Goldline.Game.Screens;

/// <summary>Swings the main menu's camera slowly around the valley (real time, so it moves while menus freeze the game).</summary>
public sealed class MenuCameraDrift : Behaviour
{
    public Vector3 focus = new(0f, 3f, 0f);
    public float radius = 36f;
    public float height = 14f;
    public float swingDegrees = 18f;
    public float periodSeconds = 40f;

    private float _t;

    protected override void LateUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        float angle = MathF.Sin(_t / periodSeconds * MathF.Tau) * swingDegrees * MathX.Deg2Rad;
        Transform.Position = focus + new Vector3(MathF.Sin(angle) * radius, height, -MathF.Cos(angle) * radius);
        Transform.LookAt(focus);
    }
}

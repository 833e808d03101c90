namespace Goldline.Game.Battle;

/// <summary>On a unit: the small bar over its head, shown only while the unit is hurt and alive, filled
/// with the health left.</summary>
public sealed class UnitHealthBar : Behaviour
{
    public SoliderBase? unit;

    /// <summary>The bar's canvas object (shown and hidden) and its fill.</summary>
    public GameObject? bar;
    public Image? fill;

    private float _shown = -1f;

    protected override void LateUpdate()
    {
        if (unit is null || !bar.IsAlive()) return;
        float max = unit.maxHealth, health = unit.health;
        bool hurt = health > 0f && health < max && max > 0f;
        if (bar.ActiveSelf != hurt) bar.SetActive(hurt);
        if (!hurt) return;
        float f = health / max;
        if (f == _shown || !fill.IsAlive()) return;
        _shown = f;
        fill.FillAmount = f;
    }
}

using Goldline.Game.Battle;

namespace Goldline.Game.Content.Battle;

/// <summary>A tower's health bar: a world-space image over the base that keeps facing the camera rig.</summary>
internal static class HealthBars
{
    public static BaseCtr Build(Transform tower, bool red, GameObject rig)
    {
        var bar = new GameObject("HealthBar");
        bar.Transform.SetParent(tower, false);
        bar.Transform.LocalPosition = new Vector3(0f, Towers.BarHeight, 0f);
        var ctr = bar.AddComponent<BaseCtr>();
        ctr.player = rig;
        return ctr;
    }
}

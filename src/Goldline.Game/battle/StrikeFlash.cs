using Goldline.Game.UI;

namespace Goldline.Game.Battle;

/// <summary>The look of a tower's strike: a bolt from the tower's crystal to the unit struck and a ring
/// spreading at the unit's feet; it fades out and goes back to the object pool (or is destroyed when it
/// did not come from there).</summary>
public sealed class StrikeFlash : Behaviour
{
    public Transform? ring;
    public Transform? bolt;
    public float duration = 0.45f;
    public float ringRadius = 2.2f;

    /// <summary>The pool key: the template's path (empty: destroyed when done).</summary>
    public string poolPath = "";

    private Vector3 _from;
    private float _age;

    /// <summary>Aims the bolt from <paramref name="from"/> down to this effect's position.</summary>
    public void Aim(Vector3 from)
    {
        _from = from;
        Place(1f);
    }

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= duration)
        {
            if (poolPath.Length > 0) ObjPool.instance.Recycle(poolPath, GameObject);
            else Destroy(GameObject);
            return;
        }
        Place(1f - Math.Clamp(_age / duration, 0f, 1f));
    }

    private void Place(float strength)
    {
        var to = Transform.Position + new Vector3(0f, 1f, 0f);
        if (bolt.IsAlive())
        {
            var d = to - _from;
            float length = d.Length();
            bool show = length > 0.1f && _from != Vector3.Zero;
            bolt.GameObject.SetActive(show && strength > 0f);
            if (show)
            {
                bolt.Position = (_from + to) * 0.5f;
                bolt.Rotation = MathX.LookRotation(d);
                float w = 0.3f * strength;
                bolt.LocalScale = new Vector3(w, w, length);
            }
        }
        if (ring.IsAlive())
        {
            float r = ringRadius * (1.3f - strength);
            ring.LocalScale = new Vector3(r, 0.05f, r);
        }
    }
}

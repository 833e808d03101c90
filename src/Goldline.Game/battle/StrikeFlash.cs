namespace Goldline.Game.Battle;

/// <summary>The look of a tower's strike: a bolt from the tower's crystal to the unit struck and a ring
/// spreading at the unit's feet; it fades out and removes itself.</summary>
public sealed class StrikeFlash : Behaviour
{
    public Transform? ring;
    public Transform? bolt;
    public float duration = 0.45f;
    public float ringRadius = 2.2f;

    private Vector3 _from;
    private float _age;

    /// <summary>Aims the bolt from <paramref name="from"/> down to this effect's position.</summary>
    public void Aim(Vector3 from)
    {
        _from = from;
        Place(1f);
    }

    protected override void Start() => Destroy(GameObject, duration);

    protected override void Update()
    {
        _age += Time.DeltaTime;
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

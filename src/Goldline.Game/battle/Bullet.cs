namespace Goldline.Game.Battle;

/// <summary>
/// An archer's projectile. Physics moves it; a collision with an object tagged "Red" or "Blue" hurts that
/// object's unit (whichever army it belongs to), one tagged "Wall" only stops it; either way the impact
/// shows and the projectile is removed 0.3 s later. A projectile that hits nothing is removed after
/// <see cref="lifetime"/> seconds or as soon as it leaves the field.
/// </summary>
public sealed class Bullet : Behaviour
{
    public const float RemoveDelay = 0.3f;

    public GameObject? Impact;
    public GameObject? ProjectTile;
    public float damage;

    /// <summary>Seconds a projectile may fly without hitting anything.</summary>
    public float lifetime = 5f;

    /// <summary>Below this height, or this far from the centre of the field, a projectile is gone.</summary>
    public float floorY = -10f;
    public float fieldRadius = 200f;

    private Rigidbody? _body;

    public void InitBulletDamage(float damage) => this.damage = damage;

    public void DestroyDelay() => Destroy(GameObject);

    protected override void OnEnable()
    {
        Impact?.SetActive(false);
        ProjectTile?.SetActive(true);
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        Invoke(nameof(DestroyDelay), lifetime);
    }

    protected override void FixedUpdate()
    {
        var t = Transform;
        var p = t.Position;
        if (p.Y < floorY || p.X * p.X + p.Z * p.Z > fieldRadius * fieldRadius)
        {
            Destroy(GameObject);
            return;
        }
        // The arrow points along its flight, so its arc shows.
        if (_body is not null && ProjectTile is not null && ProjectTile.ActiveSelf && _body.Velocity.LengthSquared() > 1f)
            t.Rotation = MathX.LookRotation(_body.Velocity);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        var unit = other.GetComponent<SoliderBase>();
        bool unitTag = other.CompareTag(SoliderBase.RedTag) || other.CompareTag(SoliderBase.BlueTag);
        if (Name.Contains("Ring", StringComparison.Ordinal) && (unitTag || other.CompareTag(SoliderBase.WallTag)))
        {
            ShowImpact();
            unit?.SoliderHurt(damage);
            Invoke(nameof(DestroyDelay), RemoveDelay);
        }
        if (unitTag)
        {
            ShowImpact();
            unit?.SoliderHurt(damage);
            Invoke(nameof(DestroyDelay), RemoveDelay);
        }
        else if (other.CompareTag(SoliderBase.WallTag))
        {
            ShowImpact();
            Invoke(nameof(DestroyDelay), RemoveDelay);
        }
    }

    private void ShowImpact()
    {
        Impact?.SetActive(true);
        ProjectTile?.SetActive(false);
    }
}

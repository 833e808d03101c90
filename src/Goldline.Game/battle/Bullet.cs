using Goldline.Game.UI;

namespace Goldline.Game.Battle;

/// <summary>
/// An archer's projectile. Physics moves it; a collision with an object tagged "Red" or "Blue" hurts that
/// object's unit (whichever army it belongs to), one tagged "Wall" only stops it; either way the impact
/// shows and the projectile is removed 0.3 s later. A projectile that hits nothing is removed after
/// <see cref="lifetime"/> seconds or as soon as it leaves the field. Arrows come from the object pool and go
/// back to it when they are removed.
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

    /// <summary>The pool key of this arrow: its template's path (empty: not pooled, destroyed instead).</summary>
    public string poolPath = "";

    private Rigidbody? _body;
    private bool _removed;

    // When the arrow leaves the battle (game time): its lifetime, or shortly after a hit. A timer rather
    // than a delayed call, so a flight costs no allocation.
    private double _removeAt;

    public void InitBulletDamage(float damage) => this.damage = damage;

    /// <summary>Takes the arrow out of the battle: back to the pool, or destroyed.</summary>
    public void DestroyDelay()
    {
        if (_removed) return;
        _removed = true;
        if (poolPath.Length > 0) ObjPool.instance.Recycle(poolPath, GameObject);
        else Destroy(GameObject);
    }

    /// <summary>Every flight, new or reused, starts with the arrow shown, at rest, with its full lifetime.</summary>
    protected override void OnEnable()
    {
        Impact?.SetActive(false);
        ProjectTile?.SetActive(true);
        _removed = false;
        _body ??= GetComponent<Rigidbody>();
        if (_body is not null) _body.Velocity = Vector3.Zero;
        _removeAt = Time.GameTime + lifetime;
    }

    /// <summary>Removes the arrow <paramref name="delay"/> seconds from now, unless it is due sooner.</summary>
    private void RemoveAfter(float delay)
    {
        double at = Time.GameTime + delay;
        if (at < _removeAt) _removeAt = at;
    }

    protected override void FixedUpdate()
    {
        if (Time.GameTime >= _removeAt)
        {
            DestroyDelay();
            return;
        }
        var t = Transform;
        var p = t.Position;
        if (p.Y < floorY || p.X * p.X + p.Z * p.Z > fieldRadius * fieldRadius)
        {
            DestroyDelay();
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
            RemoveAfter(RemoveDelay);
        }
        if (unitTag)
        {
            BattleSounds.ArrowHit(Transform.Position, unit: true);
            ShowImpact();
            unit?.SoliderHurt(damage);
            RemoveAfter(RemoveDelay);
        }
        else if (other.CompareTag(SoliderBase.WallTag))
        {
            BattleSounds.ArrowHit(Transform.Position, unit: false);
            ShowImpact();
            RemoveAfter(RemoveDelay);
        }
    }

    private void ShowImpact()
    {
        Impact?.SetActive(true);
        ProjectTile?.SetActive(false);
    }
}

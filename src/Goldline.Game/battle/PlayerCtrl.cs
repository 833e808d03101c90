using Goldline.Game.UI;

namespace Goldline.Game.Battle;

/// <summary>
/// The player's viewpoint in the battle: a camera rig moved by the keyboard axes or the on-screen joystick
/// and turned by dragging (pitch held between two limits, yaw free). The pick button fires the rig's gun;
/// half a second later a ray from the centre of the screen chooses the spawn point: inside the spawn area
/// the purchase dialog opens for it, outside a refusal panel. Two more buttons open the confirmations of
/// the army orders. Q (or its button) takes the rig to the front line, E brings it home; the rig glides
/// there and stays inside the field, clear of the castles and the walls.
/// </summary>
public sealed class PlayerCtrl : Behaviour
{
    public const float SpawnMinX = 1.5f, SpawnMaxX = 96f, SpawnMinZ = -21f, SpawnMaxZ = 21f;
    public const float PickDelay = 0.5f;
    public const float PickDistance = 1000f;

    private bool isDown;
    private bool isBtnDown;
    public GameObject? cameObj;
    public Rigidbody? m_Rigidbody;
    public AnimationPlayer? aniGun;
    public ParticleSystem? particle;
    public float MoveSpeed = 10f;
    public Joystick? fixedJoystick;
    private Quaternion m_Rotation = Quaternion.Identity;
    [SerializeField] private float xRotationSpeed = 2f;
    [SerializeField] private float yRotationSpeed = 2f;
    public int yRotationMinLimit = -10;
    public int yRotationMaxLimit = 60;
    [SerializeField] private float xRotation;
    [SerializeField] private float yRotation;

    /// <summary>The on-screen pick button: Space and F press it, unless a dialog lies over it.</summary>
    public Button? pickBtn;

    /// <summary>The rig stays inside this rectangle of the x-z plane (the battlefield).</summary>
    public float minX = -120f, maxX = 120f, minZ = -32f, maxZ = 32f;

    /// <summary>Where "home" is: the rig's start and its view there (degrees; positive pitch looks down).</summary>
    public Vector3 homePosition;
    public float homeYaw = -90f, homePitch = 30f;

    /// <summary>The view the front-line key gives: looking towards the enemy, this far down, from this far behind the front.</summary>
    public const float FrontPitch = 38f;
    public const float FrontYaw = -90f;

    private Action? _resolvePick;
    private bool _gliding;
    private Vector3 _glideTo;
    private float _glideX, _glideY;

    /// <summary>Where the last resolved pick hit, and whether it hit at all (the autoplay bot reads it).</summary>
    public Vector3? LastPick { get; private set; }

    public void InteractionDown() => isBtnDown = true;

    public void AttackBtn() => OpenOrder(true);

    public void DefenseBtn() => OpenOrder(false);

    private static void OpenOrder(bool attack)
    {
        var panel = UiManager.instance.CreatUi("AttackInfoUI");
        panel?.GetComponent<Screens.AttackInfoUI>()?.Init(attack);
    }

    private bool TouchIsRight(Vector2 position) => position.X >= GameObject.World.ScreenWidth / 2;

    private static float ClampValue(float value, float min, float max)
    {
        if (value < -360f) value += 360f;
        if (value > 360f) value -= 360f;
        return Math.Clamp(value, min, max);
    }

    protected override void Awake() => _resolvePick = ResolvePick;

    protected override void FixedUpdate()
    {
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        float jh = fixedJoystick.IsAlive() ? fixedJoystick.Horizontal : 0f;
        float jv = fixedJoystick.IsAlive() ? fixedJoystick.Vertical : 0f;
        if (h == 0f) h = jh;
        if (v == 0f) v = jv;
        // Moving by hand takes over from a glide to the front or home.
        if (h != 0f || v != 0f) _gliding = false;
        isDown = jh != 0f || jv != 0f;

        var t = Transform;
        if (m_Rigidbody is not null)
            m_Rigidbody.Velocity = MoveSpeed * (v * t.Forward) + MoveSpeed * (h * t.Right);

        int n = Input.TouchCount;
        // A press that began on a control (a button, a dialog) drags that control, not the view.
        bool onControl = GameObject.World.FindSystem<UiSystem>()?.IsPointerCapturedByUi ?? false;
        if (n == 0) isDown = false;
        else if (onControl) { }
        else if (n == 1 && !isDown)
        {
            if (Input.GetTouch(0).Phase == TouchPhase.Moved) Rotate();
        }
        else if (n == 2 && isDown)
        {
            var t1 = Input.GetTouch(1);
            var t0 = Input.GetTouch(0);
            if (TouchIsRight(t1.Position) && t1.Phase == TouchPhase.Moved) Rotate();
            else if (TouchIsRight(t0.Position) && t0.Phase == TouchPhase.Moved) Rotate();
        }

        yRotation = ClampValue(yRotation, yRotationMinLimit, yRotationMaxLimit);
        if (cameObj.IsAlive())
            cameObj.Transform.Rotation = MathX.Euler(-yRotation, -xRotation, 0f);
        KeepOnField();
    }

    private void Rotate()
    {
        _gliding = false;
        xRotation -= Input.GetAxis("Mouse X") * xRotationSpeed;
        yRotation += Input.GetAxis("Mouse Y") * yRotationSpeed;
    }

    private void KeepOnField()
    {
        var t = Transform;
        var p = t.Position;
        var clamped = Clamped(p);
        if (clamped != p) t.Position = clamped;
    }

    private Vector3 Clamped(Vector3 p) => new(Math.Clamp(p.X, minX, maxX), p.Y, Math.Clamp(p.Z, minZ, maxZ));

    /// <summary>Glides the rig to look at the front line: the most advanced of our fighters, else the most
    /// advanced enemy fighter, else the middle of the field.</summary>
    public void GoFront()
    {
        var front = FrontLine() ?? Vector3.Zero;
        float back = (Transform.Position.Y - front.Y) / MathF.Tan(FrontPitch * MathX.Deg2Rad);
        // The field runs along x with the enemy at low x: stand behind the front on our side of it.
        GlideTo(new Vector3(front.X + back, Transform.Position.Y, front.Z * 0.6f), FrontYaw, FrontPitch);
    }

    /// <summary>Glides the rig back to where it started, with the view it started with.</summary>
    public void GoHome() => GlideTo(homePosition, homeYaw, homePitch);

    private void GlideTo(Vector3 position, float yaw, float pitch)
    {
        _glideTo = Clamped(new Vector3(position.X, Transform.Position.Y, position.Z));
        // The nearest turn to the wanted yaw, so the view never spins round.
        float x = -yaw;
        _glideX = x + 360f * MathF.Round((xRotation - x) / 360f);
        _glideY = Math.Clamp(-pitch, yRotationMinLimit, yRotationMaxLimit);
        _gliding = true;
    }

    /// <summary>Where the fighting is: our most advanced fighter, else the enemy's, else null.</summary>
    internal static Vector3? FrontLine()
    {
        Vector3? best = null;
        var ours = LevelManager.instance.solider;
        for (int i = 0; i < ours.Count; i++)
        {
            var unit = LevelManager.UnitOf(ours[i]);
            if (unit is null || unit.health <= 0f) continue;
            var p = unit.Transform.Position;
            if (best is null || p.X < best.Value.X) best = p;
        }
        if (best is not null) return best;
        var theirs = EnemyAI.instance.solider;
        for (int i = 0; i < theirs.Count; i++)
        {
            var unit = LevelManager.UnitOf(theirs[i]);
            if (unit is null || unit.health <= 0f) continue;
            var p = unit.Transform.Position;
            if (best is null || p.X > best.Value.X) best = p;
        }
        return best;
    }

    /// <summary>A glide is under way.</summary>
    internal bool IsGliding => _gliding;

    private void Glide()
    {
        if (!_gliding || Time.TimeScale <= 0f) return;
        float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 5f);
        var t = Transform;
        var p = Vector3.Lerp(t.Position, _glideTo, k);
        xRotation += (_glideX - xRotation) * k;
        yRotation += (_glideY - yRotation) * k;
        if (Vector3.DistanceSquared(p, _glideTo) < 0.01f && MathF.Abs(_glideX - xRotation) < 0.1f && MathF.Abs(_glideY - yRotation) < 0.1f)
        {
            p = _glideTo;
            xRotation = _glideX;
            yRotation = _glideY;
            _gliding = false;
        }
        t.Position = p;
        if (cameObj.IsAlive()) cameObj.Transform.Rotation = MathX.Euler(-yRotation, -xRotation, 0f);
    }

    protected override void Update()
    {
        Glide();
        bool uncovered = PickButtonUncovered();
        if (uncovered && Input.GetKeyDown(Key.Q)) GoFront();
        else if (uncovered && Input.GetKeyDown(Key.E)) GoHome();
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.F)) && uncovered) InteractionDown();
        if (!isBtnDown) return;
        isBtnDown = false;
        particle?.Play();
        aniGun?.Play();
        Tweens.Float(0f, PickDelay, PickDelay, null).OnComplete(_resolvePick!);
    }

    /// <summary>True unless something of the UI covers the pick button's centre (an open dialog's backdrop):
    /// the keys pick only when the button itself could be pressed.</summary>
    private bool PickButtonUncovered()
    {
        if (!pickBtn.IsAlive()) return true;
        var hit = GameObject.World.FindSystem<UiSystem>()?.Raycast(pickBtn.RectTransform.ScreenRect.Center);
        return hit is null || hit.Transform.IsChildOf(pickBtn.Transform);
    }

    private void ResolvePick()
    {
        particle?.Stop();
        var camera = Camera.Main;
        if (camera is null) return;
        var world = GameObject.World;
        var centre = new Vector2(world.ScreenWidth / 2, world.ScreenHeight / 2);
        if (!Physics3D.Raycast(camera.ScreenPointToRay(centre), out var hit, PickDistance))
        {
            LastPick = null;
            return;
        }
        var p = hit.Point;
        LastPick = p;
        if (InSpawnArea(p))
        {
            Debug.Log("可以生成\t" + p.ToString());
            var panel = UiManager.instance.CreatUi("SoliderInitUI");
            panel?.GetComponent<Screens.SoliderInitUI>()?.Init(p);
        }
        else
        {
            Debug.Log("不可生成\t" + p.ToString());
            UiManager.instance.CreatUi("InitFailedUI");
        }
    }

    /// <summary>The player's spawn area, bounds excluded; the height does not matter.</summary>
    public static bool InSpawnArea(Vector3 p) => p.X > SpawnMinX && p.X < SpawnMaxX && p.Z > SpawnMinZ && p.Z < SpawnMaxZ;

    /// <summary>Sets the view the rig starts with (degrees; positive pitch looks down).</summary>
    internal void SetView(float yaw, float pitch)
    {
        xRotation = -yaw;
        yRotation = -pitch;
    }

    internal float Yaw => xRotation;

    internal float Pitch => yRotation;
}

namespace Goldline.Game.Battle;

/// <summary>
/// The player's viewpoint in the battle: a camera rig moved by the keyboard axes or the on-screen joystick
/// and turned by dragging (pitch held between two limits, yaw free). The pick button fires the rig's gun;
/// half a second later a ray from the centre of the screen chooses the spawn point: inside the spawn area
/// the purchase dialog opens for it, outside a refusal panel. Two more buttons open the confirmations of
/// the army orders.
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

    private Action? _resolvePick;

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
        xRotation -= Input.GetAxis("Mouse X") * xRotationSpeed;
        yRotation += Input.GetAxis("Mouse Y") * yRotationSpeed;
    }

    private void KeepOnField()
    {
        var t = Transform;
        var p = t.Position;
        var clamped = new Vector3(Math.Clamp(p.X, minX, maxX), p.Y, Math.Clamp(p.Z, minZ, maxZ));
        if (clamped != p) t.Position = clamped;
    }

    protected override void Update()
    {
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.F)) && PickButtonUncovered()) InteractionDown();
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

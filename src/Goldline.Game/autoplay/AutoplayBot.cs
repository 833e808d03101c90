using Goldline.Game.Battle;
using Goldline.Game.Bridge;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Autoplay;

/// <summary>
/// Plays the red side the way a player would: it looks at the screen (the open panels, the HUD's readouts,
/// where the crosshair lands) and answers with the pointer and the keyboard — it moves and turns the camera
/// rig, picks spawn points, presses the purchase, order and reward buttons, accepts the dialogs, says no to
/// giving the battle up and closes a full-size advertisement. From the main menu it starts a battle at its difficulty; when the end panel opens
/// it notes who won and after how much game time, and asks the game to quit.
/// </summary>
public sealed class AutoplayBot : WorldSystem
{
    /// <summary>Runs before the input is read, so what it presses this frame is seen this frame.</summary>
    public override int Order => -1100;

    private enum StepKind : byte { Move, Down, Up, KeyDown, KeyUp, Wait }

    private readonly struct Step(StepKind kind, Vector2 position = default, Key key = Key.None, float seconds = 0f)
    {
        public readonly StepKind Kind = kind;
        public readonly Vector2 Position = position;
        public readonly Key Key = key;
        public readonly float Seconds = seconds;
    }

    private readonly Queue<Step> _plan = new();
    private double _waitUntil = -1;
    private Random _random = new(1);
    private UiManager? _ui;
    private ADCanvasInfo? _ad;
    private LevelManager? _level;
    private int _miners;
    private double _nextCount;
    private double _battleStart = -1;
    private double _nextThought;
    private double _pickDeadline = -1;
    private double _nextWander;
    private double _nextOrderCheck;
    private int _picks;
    private int _bought;
    private bool _attacking;
    private int _attacks;
    private double _lastProgress;
    private double _regroupUntil;
    private float _blueTowerSeen = float.PositiveInfinity;
    private float _frontSeen = float.PositiveInfinity;
    private int _coinVideos, _populationVideos, _unlockVideos;
    private int _wantedKind;

    public BotInput Input { get; private set; } = new(null);

    /// <summary>The difficulty the bot chooses in the menu (1 easy, 2 normal, 3 hard).</summary>
    public int Difficulty { get; set; } = 1;

    /// <summary>Fighters the bot gathers before it orders its first total attack.</summary>
    public int AttackAt { get; set; } = 6;

    /// <summary>Game seconds an attack may go on without gaining ground or hurting the blue tower before the
    /// bot calls its army back to regroup.</summary>
    public float StallSeconds { get; set; } = 40f;

    /// <summary>Game seconds after which the bot gives up on a battle that has not ended.</summary>
    public float GiveUpSeconds { get; set; } = 1800f;

    /// <summary>How many rewarded videos of each kind the bot asks for in one battle.</summary>
    public int VideosPerKind { get; set; } = 2;

    /// <summary>Set when the battle has ended: "red" or "blue" (null while it runs, or when the bot gave up).</summary>
    public string? Winner { get; private set; }

    /// <summary>True from the first frame the bot sees the battle running.</summary>
    public bool InBattle => _battleStart >= 0;

    /// <summary>Game seconds from the start of the battle to its end panel.</summary>
    public double BattleSeconds { get; private set; }

    /// <summary>A line saying who won and when, once the battle has ended.</summary>
    public string? Outcome { get; private set; }

    /// <summary>Quit the game when the battle ends.</summary>
    public bool QuitAtEnd { get; set; } = true;

    /// <summary>Puts a bot in charge of <paramref name="world"/>'s input, over <paramref name="inner"/>.</summary>
    public static AutoplayBot Attach(World world, IInputSource? inner, int difficulty)
    {
        var bot = world.GetSystem<AutoplayBot>();
        bot.Input = new BotInput(inner);
        bot.Difficulty = Math.Clamp(difficulty, 1, 3);
        bot._random = new Random(world.Random.Next());
        world.GetSystem<InputSystem>().Source = bot.Input;
        return bot;
    }

    /// <summary>Real seconds the bot leaves the end panel on screen before it quits (a screenshot taken at
    /// the quit shows the panel with its figures).</summary>
    public float EndLinger { get; set; } = 1.5f;

    private double _quitAt = double.PositiveInfinity;

    protected override void BeginFrame()
    {
        double now = World.Time.UnscaledTime;
        if (Outcome is not null)
        {
            if (QuitAtEnd && now >= _quitAt) World.RequestQuit();
            return;
        }
        if (RunPlan(now)) return;
        if (now < _nextThought) return;
        Think(now);
    }

    // ---- carrying out a plan, one input step per frame ------------------------------------------

    private bool RunPlan(double now)
    {
        while (_plan.Count > 0)
        {
            var step = _plan.Peek();
            switch (step.Kind)
            {
                case StepKind.Move:
                    Input.MousePosition = step.Position;
                    _plan.Dequeue();
                    continue;
                case StepKind.Wait:
                    if (_waitUntil < 0) _waitUntil = now + step.Seconds;
                    if (now < _waitUntil) return true;
                    _waitUntil = -1;
                    _plan.Dequeue();
                    continue;
                case StepKind.Down: Input.MouseDown = true; break;
                case StepKind.Up: Input.MouseDown = false; break;
                case StepKind.KeyDown: Input.SetKey(step.Key, true); break;
                case StepKind.KeyUp: Input.SetKey(step.Key, false); break;
            }
            _plan.Dequeue();
            return true;
        }
        return false;
    }

    private void Click(Vector2 at)
    {
        _plan.Enqueue(new Step(StepKind.Move, at));
        _plan.Enqueue(new Step(StepKind.Wait, seconds: 0f));
        _plan.Enqueue(new Step(StepKind.Down));
        _plan.Enqueue(new Step(StepKind.Up));
        _plan.Enqueue(new Step(StepKind.Wait, seconds: 0.15f));
    }

    private bool Click(Button? button)
    {
        if (!button.IsAlive() || !button.IsActiveAndEnabled || !button.Interactable) return false;
        Click(button.RectTransform.ScreenRect.Center);
        return true;
    }

    private void Hold(Key key, float seconds)
    {
        _plan.Enqueue(new Step(StepKind.KeyDown, key: key));
        _plan.Enqueue(new Step(StepKind.Wait, seconds: seconds));
        _plan.Enqueue(new Step(StepKind.KeyUp, key: key));
    }

    private void Drag(Vector2 from, Vector2 by, int frames)
    {
        _plan.Enqueue(new Step(StepKind.Move, from));
        _plan.Enqueue(new Step(StepKind.Wait, seconds: 0f));
        _plan.Enqueue(new Step(StepKind.Down));
        for (int i = 1; i <= frames; i++)
        {
            _plan.Enqueue(new Step(StepKind.Move, from + by * (i / (float)frames)));
            _plan.Enqueue(new Step(StepKind.Wait, seconds: 0f));
        }
        _plan.Enqueue(new Step(StepKind.Up));
    }

    // ---- looking at the screen and deciding -------------------------------------------------------

    private void Think(double now)
    {
        _nextThought = now + 0.1;
        if (!_ui.IsAlive()) _ui = EngineObject.FindObjectOfType<UiManager>();
        var ui = _ui;
        if (ui is null) return;

        if (Open(ui, "GameWin") is not null) { Finish("red"); return; }
        if (Open(ui, "GameOver") is not null) { Finish("blue"); return; }
        if (CloseAdvertisement()) return;

        if (Open(ui, "DiffSelectionUI") is { } difficulty)
        {
            // Each difficulty has its card ("Easy", "Normal", "Hard") with its own start button.
            string card = Difficulty switch { 1 => "Easy", 2 => "Normal", _ => "Hard" };
            Click(Named(Find(difficulty, card), "StartBtn"));
            return;
        }
        if (Open(ui, "MainUI") is { } menu)
        {
            Click(Named(menu, "StartBtn"));
            return;
        }

        if (!_level.IsAlive())
        {
            _level = EngineObject.FindObjectOfType<LevelManager>();
            if (_level is null) return;
        }
        var level = _level;
        if (_battleStart < 0) _battleStart = World.Time.GameTime;
        if (World.Time.GameTime - _battleStart > GiveUpSeconds) { Finish(null); return; }

        if (HandleDialog(ui, level)) return;
        PlayBattle(ui, level, now);
    }

    /// <summary>A full-size advertisement covers the screen: the bot closes it with its close button, as a
    /// player would, instead of clicking through it.</summary>
    private bool CloseAdvertisement()
    {
        if (!_ad.IsAlive()) _ad = ADCanvasInfo.Live;
        var ad = _ad;
        if (ad is null || ad.NativeAd is not { ActiveInHierarchy: true } || !ad.AdCloseBtn.IsAlive()) return false;
        Click(ad.AdCloseBtn.ScreenRect.Center);
        return true;
    }

    private bool HandleDialog(UiManager ui, LevelManager level)
    {
        // A question before the battle is given up (restart, back to the menu): the bot keeps playing.
        if (Open(ui, ConfirmUI.PanelName) is { } question)
        {
            Click(Named(question, "CancelBtn"));
            return true;
        }
        if (Open(ui, "UnLockArcherUI") is { } unlock)
        {
            _unlockVideos++;
            Click(Named(unlock, "AdBtn"));
            return true;
        }
        if (Open(ui, "CoinLackUI") is { } lack)
        {
            // The video is offered only when gold is what is missing; a full cap just says so.
            var video = Named(lack, "AdBtn");
            if (_coinVideos < VideosPerKind && video.IsAlive() && video.IsActiveAndEnabled) { _coinVideos++; Click(video); }
            else Click(Named(lack, "CloseBtn"));
            return true;
        }
        if (Open(ui, "AttackInfoUI") is { } order)
        {
            var info = order.GetComponent<AttackInfoUI>();
            if (info?.closeObj is { ActiveSelf: true } refusal) Click(FirstButton(refusal));
            else Click(info?.confirm_Btn);
            return true;
        }
        if (Open(ui, "SoliderInitUI") is { } buy)
        {
            _pickDeadline = -1;
            ChooseUnit(buy, level);
            return true;
        }
        if (Open(ui, "InitFailedUI") is { } failed)
        {
            _pickDeadline = -1;
            Click(FirstButton(failed));
            return true;
        }
        if (Open(ui, "GamePlayInfoUI") is { } help) { Click(FirstButton(help)); return true; }
        if (Open(ui, "GameSettingUI") is { } settings) { Click(Named(settings, "CloseBtn") ?? FirstButton(settings)); return true; }
        return false;
    }

    /// <summary>In the purchase dialog: the unit the bot is after, the archer unlock if archers are still
    /// locked, or a close when the gold does not reach.</summary>
    private void ChooseUnit(GameObject dialog, LevelManager level)
    {
        var panel = dialog.GetComponent<SoliderInitUI>();
        string tile = _wantedKind switch { UnitIds.RedMiner => "Miner", UnitIds.RedMelee => "Melee", _ => "Archer" };
        if (_wantedKind == UnitIds.RedArcher && panel?.LockUI is { ActiveSelf: true } cover)
        {
            if (_unlockVideos < VideosPerKind) Click(Named(cover, "UnLockBtn"));
            else
            {
                _wantedKind = UnitIds.RedMelee;
                Click(Named(Find(dialog, "Melee"), "BuyBtn"));
            }
            return;
        }
        _bought++;
        Click(Named(Find(dialog, tile), "BuyBtn"));
    }

    private void PlayBattle(UiManager ui, LevelManager level, double now)
    {
        var hud = Open(ui, "GameInfoUI")?.GetComponent<GameInfoUI>();
        if (hud is null) return;
        int gold = ReadNumber(hud.coin_Txt?.Value, 0);
        ReadPopulation(hud.population_Txt?.Value, out int fighters, out int cap);

        // A pick is on its way: wait for its dialog (it opens half a second after the shot).
        if (_pickDeadline >= 0 && now < _pickDeadline) return;
        _pickDeadline = -1;

        if (now >= _nextOrderCheck)
        {
            _nextOrderCheck = now + 1.5;
            if (Orders(ui, level, fighters, cap)) return;
            if (Rewards(hud, gold, fighters, cap)) return;
        }
        if (now >= _nextWander)
        {
            _nextWander = now + 4 + _random.NextDouble() * 4;
            Wander();
            return;
        }

        _wantedKind = NextWanted(level, fighters, cap);
        if (_wantedKind == 0) return;
        var cfg = GameManager.instance.configMag.GetSoliderInfoByID(_wantedKind);
        if (cfg is null || gold < cfg.cost) return;
        if (!AimIntoSpawnArea()) return;
        _picks++;
        if (_picks % 3 == 0) Click(Named(Find(RigControlsRoot(), "PickBtn"), null));
        else Hold(Key.Space, 0f);
        _pickDeadline = now + 1.2;
    }

    private int NextWanted(LevelManager level, int fighters, int cap)
    {
        double now = World.Time.UnscaledTime;
        if (now >= _nextCount)
        {
            _nextCount = now + 1.0;
            _miners = 0;
            foreach (var unit in EngineObject.FindObjectsOfType<Miner>())
                if (unit.team == SoliderBase.Team.Red) _miners++;
        }
        int miners = _miners;
        if (miners < level.MaxMinerNum && (miners < 2 || fighters >= 2)) return UnitIds.RedMiner;
        if (fighters >= cap) return 0;
        return _bought % 3 == 2 ? UnitIds.RedArcher : UnitIds.RedMelee;
    }

    /// <summary>Attack with a crowd; fall back when the crowd is gone, when the own tower is in danger, or
    /// when the attack has stalled (the blue tower untouched for a while) — then regroup and go again with a
    /// full army.</summary>
    private bool Orders(UiManager ui, LevelManager level, int fighters, int cap)
    {
        var rig = RigControlsRoot();
        double now = World.Time.GameTime;
        var blueTower = FindTower("BlueTower");
        if (blueTower is not null && blueTower.health < _blueTowerSeen)
        {
            _blueTowerSeen = blueTower.health;
            _lastProgress = now;
        }
        // The front: how far towards the blue end the leading fighter has got (the field runs along -x).
        float front = float.PositiveInfinity;
        for (int i = 0; i < level.solider.Count; i++)
            if (level.solider[i].IsAlive()) front = MathF.Min(front, level.solider[i].Transform.Position.X);
        if (front < _frontSeen - 2f)
        {
            _frontSeen = front;
            _lastProgress = now;
        }
        // Go when the army is strong and the blue army in the field is weak (its last wave broke on the tower).
        int wanted = _attacks == 0 ? AttackAt : Math.Max(AttackAt, cap - 2);
        int blueFighters = CountBlueFighters();
        bool blueWeak = blueFighters * 3 <= fighters || now >= _regroupUntil + 40.0;
        if (!_attacking && fighters >= wanted && blueWeak && now >= _regroupUntil)
        {
            _attacking = true;
            _attacks++;
            _lastProgress = now;
            _frontSeen = float.PositiveInfinity;
            return Click(Named(Find(rig, "AttackBtn"), null));
        }
        var tower = FindTower("RedTower");
        bool towerInDanger = tower is not null && tower.health < 0.35f * tower.maxHealth;
        bool stalled = now - _lastProgress > StallSeconds;
        if (_attacking && (fighters <= 1 || towerInDanger || stalled))
        {
            _attacking = false;
            _regroupUntil = now + 20.0;
            return Click(Named(Find(rig, "DefenseBtn"), null));
        }
        return false;
    }

    private bool Rewards(GameInfoUI hud, int gold, int fighters, int cap)
    {
        if (fighters >= cap && cap <= 17 && _populationVideos < VideosPerKind)
        {
            _populationVideos++;
            return Click(Named(hud.GameObject, "AddPopulationBtn"));
        }
        if (gold < 20 && _coinVideos < VideosPerKind && _random.Next(4) == 0)
        {
            _coinVideos++;
            return Click(Named(hud.GameObject, "AddCoinBtn"));
        }
        return false;
    }

    /// <summary>Looks round a little: a short strafe or a small turn of the view and back.</summary>
    private void Wander()
    {
        int w = World.ScreenWidth, h = World.ScreenHeight;
        var from = new Vector2(w * 0.5f, h * 0.3f);
        switch (_random.Next(3))
        {
            case 0:
                float dx = (_random.Next(2) == 0 ? -1 : 1) * w * 0.05f;
                Drag(from, new Vector2(dx, 0f), 4);
                Drag(from, new Vector2(-dx, 0f), 4);
                break;
            case 1:
                Hold(_random.Next(2) == 0 ? Key.A : Key.D, 0.25f);
                break;
            default:
                float dy = h * 0.03f;
                Drag(from, new Vector2(0f, dy), 3);
                Drag(from, new Vector2(0f, -dy), 3);
                break;
        }
    }

    /// <summary>True when the crosshair lands inside the spawn area; otherwise moves the rig towards it.</summary>
    private bool AimIntoSpawnArea()
    {
        var camera = Camera.Main;
        if (camera is null) return false;
        var centre = new Vector2(World.ScreenWidth / 2, World.ScreenHeight / 2);
        if (!Physics3D.Raycast(camera.ScreenPointToRay(centre), out var hit, PlayerCtrl.PickDistance))
        {
            Hold(Key.S, 0.3f);
            return false;
        }
        var p = hit.Point;
        const float margin = 4f;
        if (p.X < PlayerCtrl.SpawnMinX + margin) { Hold(Key.S, 0.3f); return false; }
        if (p.X > PlayerCtrl.SpawnMaxX - margin) { Hold(Key.W, 0.3f); return false; }
        if (p.Z > PlayerCtrl.SpawnMaxZ - margin) { Hold(Key.A, 0.3f); return false; }
        if (p.Z < PlayerCtrl.SpawnMinZ + margin) { Hold(Key.D, 0.3f); return false; }
        return true;
    }

    private void Finish(string? winner)
    {
        Winner = winner;
        BattleSeconds = _battleStart < 0 ? 0 : World.Time.GameTime - _battleStart;
        Outcome = winner is null
            ? $"Autoplay: nobody won; the bot gave up after {BattleSeconds:0.0} s of game time (difficulty {Difficulty})."
            : $"Autoplay: {(winner == "red" ? "the player (red)" : "the computer (blue)")} won after {BattleSeconds:0.0} s of game time (difficulty {Difficulty}).";
        Input.ReleaseAll();
        _quitAt = World.Time.UnscaledTime + (winner is null ? 0f : EndLinger);
    }

    // ---- reading the screen ---------------------------------------------------------------------

    private static GameObject? Open(UiManager ui, string name)
    {
        var panel = ui.GetUiByName(name);
        return panel.IsAlive() && panel.ActiveInHierarchy ? panel : null;
    }

    private GameObject? RigControlsRoot() => World.FindGameObject("RigControls");

    private int _blueSeen;
    private double _nextBlueCount;

    /// <summary>The blue fighters on the field (looked at once a second).</summary>
    private int CountBlueFighters()
    {
        double now = World.Time.UnscaledTime;
        if (now < _nextBlueCount) return _blueSeen;
        _nextBlueCount = now + 1.0;
        _blueSeen = 0;
        foreach (var unit in EngineObject.FindObjectsOfType<SoliderBase>())
            if (unit.team == SoliderBase.Team.Blue && unit is Melee or Archer && unit.health > 0f) _blueSeen++;
        return _blueSeen;
    }

    private Tower? FindTower(string name) => World.FindGameObject(name)?.GetComponent<Tower>();

    private static GameObject? Find(GameObject? root, string name)
    {
        if (root is null) return null;
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
        {
            var found = Find(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The button on <paramref name="root"/> itself (null name) or on its descendant of that name.</summary>
    private static Button? Named(GameObject? root, string? name)
        => (name is null ? root : Find(root, name))?.GetComponent<Button>();

    private static Button? FirstButton(GameObject? root) => root?.GetComponentInChildren<Button>();

    private static int ReadNumber(ReadOnlySpan<char> text, int fallback)
        => int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : fallback;

    /// <summary>Reads "fighters/cap" off the HUD.</summary>
    private static void ReadPopulation(string? text, out int fighters, out int cap)
    {
        fighters = 0;
        cap = 0;
        if (text is null) return;
        int slash = text.IndexOf('/');
        if (slash < 0) return;
        fighters = ReadNumber(text.AsSpan(0, slash), 0);
        cap = ReadNumber(text.AsSpan(slash + 1), 0);
    }
}

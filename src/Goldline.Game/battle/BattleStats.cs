using Goldline.Game.Core;

namespace Goldline.Game.Battle;

/// <summary>
/// The record of one battle, for the HUD and the end panel: per side the units bought and lost and the gold
/// earned and spent (one side's kills are the other's losses), both armies' fighter counts sampled over the battle,
/// the two towers and when ours was last hit. It lives in the battle scene; the armies' managers, the units
/// and the towers report to it. Nothing here allocates once the battle runs.
/// </summary>
public sealed class BattleStats : MonoSingleton<BattleStats>
{
    /// <summary>The tallies of one side.</summary>
    [Serializable]
    public sealed class Side
    {
        public int bought;
        public int lost;
        public int goldEarned;
        public int goldSpent;
    }

    public const int MaxSamples = 120;
    public const float FirstSampleInterval = 2f;

    public Side red = new();
    public Side blue = new();
    public Tower? redTower;
    public Tower? blueTower;

    private readonly int[] _redArmy = new int[MaxSamples];
    private readonly int[] _blueArmy = new int[MaxSamples];
    private int _samples;
    private float _interval = FirstSampleInterval;
    private double _start = -1;
    private double _nextSample;
    private double _end = -1;

    /// <summary>Game time at which our tower last lost health (negative infinity: never).</summary>
    public double RedTowerHurtAt { get; private set; } = double.NegativeInfinity;

    /// <summary>The side's tallies.</summary>
    public Side Of(SoliderBase.Team team) => team == SoliderBase.Team.Red ? red : blue;

    /// <summary>Units the other side lost: the ones this side killed.</summary>
    public int KilledBy(SoliderBase.Team team) => team == SoliderBase.Team.Red ? blue.lost : red.lost;

    /// <summary>Game seconds from the start of the battle to its end (or to now, while it runs).</summary>
    public double Seconds => _start < 0 ? 0 : (_end >= 0 ? _end : Time.GameTime) - _start;

    public bool IsOver => _end >= 0;

    /// <summary>The army-size samples so far, oldest first, one every <see cref="SampleInterval"/> seconds.</summary>
    public ReadOnlySpan<int> RedArmy => _redArmy.AsSpan(0, _samples);

    public ReadOnlySpan<int> BlueArmy => _blueArmy.AsSpan(0, _samples);

    /// <summary>Game seconds between two samples (doubled whenever the samples would overflow).</summary>
    public float SampleInterval => _interval;

    protected override void Start()
    {
        _start = Time.GameTime;
        _nextSample = _start;
        Sample();
    }

    protected override void Update()
    {
        if (IsOver || Time.GameTime < _nextSample) return;
        Sample();
    }

    private void Sample()
    {
        if (_samples == MaxSamples)
        {
            // Keep every other sample and sample half as often: the chart covers the whole battle.
            for (int i = 0; i < MaxSamples / 2; i++)
            {
                _redArmy[i] = _redArmy[2 * i];
                _blueArmy[i] = _blueArmy[2 * i];
            }
            _samples = MaxSamples / 2;
            _interval *= 2f;
        }
        _redArmy[_samples] = LevelManager.instance.CurrentSoliderNum;
        _blueArmy[_samples] = EnemyAI.instance.CurrentSoliderNum;
        _samples++;
        _nextSample = _start + _samples * (double)_interval;
    }

    /// <summary>The battle has ended: the clock and the samples stop (with a last sample of how it ended).</summary>
    public void Finish()
    {
        if (IsOver) return;
        if (_start >= 0) Sample();
        _end = Time.GameTime;
    }

    /// <summary>A unit of <paramref name="team"/> was bought for <paramref name="cost"/> gold.</summary>
    public void Bought(SoliderBase.Team team, int cost)
    {
        if (IsOver) return;
        var side = Of(team);
        side.bought++;
        side.goldSpent += cost;
    }

    /// <summary>A unit of <paramref name="team"/> died (towers are not units here).</summary>
    public void Lost(SoliderBase.Team team)
    {
        if (!IsOver) Of(team).lost++;
    }

    public void Earned(SoliderBase.Team team, int gold)
    {
        if (gold > 0 && !IsOver) Of(team).goldEarned += gold;
    }

    public void AddTower(Tower tower)
    {
        if (tower.team == SoliderBase.Team.Red) redTower = tower;
        else if (tower.team == SoliderBase.Team.Blue) blueTower = tower;
    }

    public void TowerHurt(Tower tower)
    {
        if (tower.team == SoliderBase.Team.Red) RedTowerHurtAt = Time.GameTime;
    }
}

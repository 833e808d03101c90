namespace Goldline.Game.Core;

/// <summary>Remembers how to forget every process-wide instance the game has created, so that tests can
/// start each case from a clean process state. The game itself never resets anything.</summary>
internal static class SingletonRegistry
{
    private static readonly List<Action> s_resets = new();

    /// <summary>Registers the reset of one static slot; called once per slot, when it is first filled.</summary>
    internal static void Track(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    /// <summary>Empties every tracked slot and restores the game's static switches to their start values.</summary>
    internal static void ResetAll()
    {
        Action[] resets;
        lock (s_resets)
        {
            resets = s_resets.ToArray();
            s_resets.Clear();
        }
        foreach (var reset in resets) reset();
        GameManager.isDbugLog = true;
        PlayerData.isSave = true;
        PlayerData.Clock = static () => DateTime.Now;
        GameSettings.Reset();
        CalendarClock.Reset();
        SaveNotices.Reset();
        GameText.Reset();
    }
}

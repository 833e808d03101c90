namespace Goldline.Game.Core;

/// <summary>
/// The local date and time the game's calendar (the daily sign-in) reads. It is the machine's clock unless
/// the player started the game on another day (<c>--today</c>), in which case the whole clock is moved by
/// whole days and the time of day still passes; tests set a fixed clock of their own.
/// </summary>
public static class CalendarClock
{
    private static Func<DateTime> s_now = static () => DateTime.Now;

    /// <summary>The calendar's local date and time now.</summary>
    public static DateTime Now => s_now();

    /// <summary>Today as the calendar sees it (midnight).</summary>
    public static DateTime Today => Now.Date;

    /// <summary>Moves the calendar so that today is <paramref name="today"/>.</summary>
    public static void SetToday(DateOnly today)
    {
        var shift = today.ToDateTime(TimeOnly.MinValue) - DateTime.Today;
        s_now = () => DateTime.Now + shift;
    }

    /// <summary>Reads the time from <paramref name="clock"/> (tests step their own clock).</summary>
    public static void Use(Func<DateTime> clock) => s_now = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Back to the machine's clock.</summary>
    public static void Reset() => s_now = static () => DateTime.Now;
}

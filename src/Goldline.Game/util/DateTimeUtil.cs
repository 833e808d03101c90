using System.Globalization;

namespace Goldline.Game.Utilities;

/// <summary>
/// Unix time stamps and short time texts. Dates are written the same on every machine: the English form
/// with English names, and the numeric form as year-month-day.
/// </summary>
public static class DateTimeUtil
{
    /// <summary>1970-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime timeStampStartTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole seconds since the epoch (truncated towards zero).</summary>
    public static long DateTimeToTimeStamp(DateTime dt) => (long)(dt.ToUniversalTime() - timeStampStartTime).TotalSeconds;

    /// <summary>Whole milliseconds since the epoch (truncated towards zero).</summary>
    public static long DateTimeToLongTimeStamp(DateTime dt) => (long)(dt.ToUniversalTime() - timeStampStartTime).TotalMilliseconds;

    /// <summary>The local time <paramref name="ts"/> seconds after the epoch.</summary>
    public static DateTime TimeStampToDateTime(long ts) => timeStampStartTime.AddSeconds(ts).ToLocalTime();

    /// <summary>The local time <paramref name="ms"/> milliseconds after the epoch.</summary>
    public static DateTime LongTimeStampToDateTime(long ms) => timeStampStartTime.AddMilliseconds(ms).ToLocalTime();

    /// <summary>The date and time to the minute in English, with a leading space: " 18 Dec 2023 08:15".
    /// The value is written as it is, not converted to UTC.</summary>
    public static string ToEnglishDateTimeString(DateTime dt)
    {
        string r = dt.ToString("r", CultureInfo.InvariantCulture); // "Mon, 18 Dec 2023 08:15:00 GMT"
        return r.Substring(4, r.Length - 4 - 7);
    }

    /// <summary>The local date of the time stamp, as year-month-day ("2023-12-18").</summary>
    public static string ToEnglishDateTimeString(long ts)
        => TimeStampToDateTime(ts).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Days, hours, minutes, seconds: 90061 gives "01:01:01:01".</summary>
    public static string secondToTime(long seconds)
    {
        long days = seconds / 86400;
        long rest = seconds % 86400;
        return Join(days, rest / 3600, rest % 3600 / 60, rest % 60);
    }

    /// <summary>Hours (not limited to 24), minutes, seconds: 3725 gives "01:02:05", 360000 "100:00:00".</summary>
    public static string secondToHHMMSS(long seconds) => Join(seconds / 3600, seconds % 3600 / 60, seconds % 60);

    /// <summary>Minutes (not limited to 60), seconds: 125 gives "02:05".</summary>
    public static string secondToMMSS(long seconds) => Join(seconds / 60, seconds % 60);

    private static string Join(params long[] parts)
    {
        var texts = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++) texts[i] = parts[i].ToString("D2", CultureInfo.InvariantCulture);
        return string.Join(":", texts);
    }
}

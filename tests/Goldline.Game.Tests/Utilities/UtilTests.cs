/*
 * Checks number shortening, rounding, durations, time stamps, day differences and small text and
 * rectangle helpers against fixed results. InCulture switches the thread's culture around a body
 * and restores it afterwards; the formatting and day-difference cases run through it. The expected
 * texts stay the same for each culture, so a helper that formats with the current culture fails
 * here.
 */
using System.Globalization;
using Goldline.Game.Utilities;

namespace Goldline.Game.Tests.Utilities;

/// <summary>The formatting helpers, each case run under the invariant culture and under cultures that write
/// numbers and dates differently (a comma separator, another minus sign, day-first dates).</summary>
public sealed class UtilTests
{
    /// <summary>
    /// The empty name stands for the invariant culture.
    /// </summary>
    public static readonly TheoryData<string> Cultures = new() { "", "de-DE", "fr-FR", "sv-SE", "ar-EG", "zh-CN" };

    private static void InCulture(string culture, Action body)
    {
        // Both cultures are saved and put back in the finally block, so a failing body cannot
        // change the culture for later tests on this thread.
        var (previous, previousUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            body();
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (previous, previousUi);
        }
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Numbers_and_times_are_written_the_same_in_every_culture(string culture) => InCulture(culture, () =>
    {
        // The suffix is chosen before rounding: 999.999 is below 1000 and becomes "1000" without
        // K, and 999999 becomes "1000K", not "1M". After T come aa, ab, ac and ad in steps of a
        // thousand, so 4.5e26 is 450 times 1e24, "450ad". From 1e27 on, and for negative numbers,
        // no suffix is used.
        var numbers = new (float Value, int Digits, string Text)[]
        {
            (999f, 2, "999"), (1234f, 2, "1.23K"), (1500000f, 1, "1.5M"), (1999.6f, 0, "2K"),
            (999999f, 1, "1000K"), (0f, 2, "0"), (1000f, 0, "1K"), (999.999f, 2, "1000"),
            (2.5e9f, 1, "2.5B"), (7.25e12f, 2, "7.25T"), (3e15f, 0, "3aa"), (4.5e26f, 1, "450ad"),
            (-1234.5f, 1, "-1234.5"), (999f, 9, "999"), (1e27f, 1, "1E+27"), (1234.5f, 9, "1.2345K"),
        };
        foreach (var (value, digits, text) in numbers)
            Assert.True(text == Util.Numdispose(value, digits), $"Numdispose({value}, {digits}) gave {Util.Numdispose(value, digits)}, not {text}");

        Assert.Equal(3f, Util.Round(2.5f, 0));
        // Halves go up, not away from zero: 2.5 gives 3, but -2.5 gives -2.
        Assert.Equal(-2f, Util.Round(-2.5f, 0));
        Assert.Equal(1.24f, Util.Round(1.235f, 2), 5);

        // 90061 is 86400 + 3600 + 60 + 1, one of each unit.
        Assert.Equal("01:01:01:01", DateTimeUtil.secondToTime(90061));
        Assert.Equal("01:02:05", DateTimeUtil.secondToHHMMSS(3725));
        // Hours are not carried into days, so the field grows beyond two digits.
        Assert.Equal("100:00:00", DateTimeUtil.secondToHHMMSS(360000));
        Assert.Equal("02:05", DateTimeUtil.secondToMMSS(125));
        Assert.Equal("00:00", DateTimeUtil.secondToMMSS(0));
        // Division truncates towards zero, so -65 splits into -1 and -5, and each part keeps its
        // own sign.
        Assert.Equal("-01:-05", DateTimeUtil.secondToMMSS(-65));
        Assert.Equal("-01:-01:-01", DateTimeUtil.secondToHHMMSS(-3661));

        // The leading space is part of the expected text.
        Assert.Equal(" 18 Dec 2023 08:15", DateTimeUtil.ToEnglishDateTimeString(new DateTime(2023, 12, 18, 8, 15, 0)));
        long ts = DateTimeUtil.DateTimeToTimeStamp(new DateTime(2023, 12, 18, 12, 0, 0, DateTimeKind.Local));
        Assert.Equal("2023-12-18", DateTimeUtil.ToEnglishDateTimeString(ts));
    });

    [Fact]
    public void Time_stamps_count_from_the_epoch_and_come_back_as_local_time()
    {
        var utc = new DateTime(2024, 2, 29, 23, 59, 58, 750, DateTimeKind.Utc);
        // The seconds stamp drops the 750 milliseconds, and the long stamp below keeps them.
        Assert.Equal(1709251198L, DateTimeUtil.DateTimeToTimeStamp(utc));
        Assert.Equal(1709251198750L, DateTimeUtil.DateTimeToLongTimeStamp(utc));
        Assert.Equal(0L, DateTimeUtil.DateTimeToTimeStamp(DateTimeUtil.timeStampStartTime));
        // Before the epoch, truncation goes towards zero.
        Assert.Equal(-1L, DateTimeUtil.DateTimeToTimeStamp(DateTimeUtil.timeStampStartTime.AddMilliseconds(-1500)));

        var back = DateTimeUtil.TimeStampToDateTime(1709251198L);
        Assert.Equal(DateTimeKind.Local, back.Kind);
        // The fraction lost in the seconds stamp is taken off before comparing. Going through UTC
        // makes the check independent of the machine's time zone.
        Assert.Equal(utc.AddMilliseconds(-750), back.ToUniversalTime());
        Assert.Equal(utc, DateTimeUtil.LongTimeStampToDateTime(1709251198750L).ToUniversalTime());
    }

    /// <summary>
    /// Only the dates count: two minutes across midnight give 1, almost a whole day within one date
    /// gives 0, and the last row is 1 + 31 + 29 = 61 days in a leap year.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01 23:59", "2024-03-02 00:01", 1)]
    [InlineData("2024-03-02 00:01", "2024-03-01 23:59", -1)]
    [InlineData("2024-03-01 00:00", "2024-03-01 23:59", 0)]
    [InlineData("2023-12-31 12:00", "2024-03-01 01:00", 61)]
    public void Day_differences_count_calendar_days(string from, string to, int days)
    {
        foreach (var culture in new[] { "", "de-DE", "en-US" })
            InCulture(culture, () => Assert.Equal(days, Util.getTimeSubDay(
                DateTime.Parse(from, CultureInfo.InvariantCulture), DateTime.Parse(to, CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Texts_and_rectangles()
    {
        Assert.Equal("", Util.GetStringWithNewLine(null));
        Assert.Equal("", Util.GetStringWithNewLine(""));
        // Each @ becomes a line break, including one at the very end.
        Assert.Equal($"第一行{Environment.NewLine}第二行{Environment.NewLine}", Util.GetStringWithNewLine("第一行@第二行@"));
        // The first vector is the centre and the second the size, so the corner is 50 - 20/2 = 40
        // and 20 - 10/2 = 15.
        Assert.Equal(new Engine.UI.Rect(40f, 15f, 20f, 10f), Util.InitRect(new Vector2(50f, 20f), new Vector2(20f, 10f)));
    }
}

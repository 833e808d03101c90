using System.Globalization;

namespace Goldline.Game.Utilities;

/// <summary>
/// Small helpers any screen may use: large numbers shortened with a unit suffix, rounding, random choices
/// (drawn from the running world's seeded generator, so a seeded run repeats them), whole calendar days
/// between two dates, and a few text and rectangle helpers. Numbers are always written with "." as the
/// decimal separator, whatever the machine's language.
/// </summary>
public static class Util
{
    private static readonly string[] s_suffixes = ["", "K", "M", "B", "T", "aa", "ab", "ac", "ad"];

    /// <summary>
    /// <paramref name="tempNum_"/> divided by 1000 while it is at least 1000, rounded to
    /// <paramref name="digits"/> places after the division, followed by the unit: 1234 with 2 digits gives
    /// "1.23K", 999999 with 1 digit "1000K". A value of 10^27 or more is written whole, without a unit;
    /// a negative value is never divided.
    /// </summary>
    public static string Numdispose(float tempNum_, int digits)
    {
        float n = tempNum_;
        int i = 0;
        while (n >= 1000f)
        {
            n /= 1000f;
            i++;
        }
        if (i >= s_suffixes.Length) return General(tempNum_);
        float p = MathF.Pow(10f, digits);
        float v = FloorToInt(p * n + 0.5f) / p;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", General(v), s_suffixes[i]);
    }

    /// <summary><paramref name="value"/> rounded to <paramref name="digits"/> places; halves go up, towards
    /// positive infinity (2.5 gives 3, −2.5 gives −2).</summary>
    public static float Round(float value, int digits)
    {
        float p = MathF.Pow(10f, digits);
        return FloorToInt(p * value + 0.5f) / p;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int randomInt(int min, int max)
    {
        if (max < min) return min;
        return (int)Rng.NextInt64(min, (long)max + 1);
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>; both ends can come out.</summary>
    public static float randomFloat(float min, float max)
    {
        const int steps = 1 << 24;
        float t = Rng.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>True with a chance of <paramref name="probability"/> percent: a draw from 1 to 100 that is at
    /// most the probability, so 0 never succeeds and 100 always does.</summary>
    public static bool getResultRandom(float probability) => randomInt(1, 100) <= probability;

    /// <summary>The index of an entry drawn by its weight (the second element), or −1 when the weights add up
    /// to nothing. The draw runs from 1 to the total, so the first entry's share is (weight − 1) / (total − 1).</summary>
    public static int randByWeight(List<(int, int)> list)
    {
        float total = 0f;
        for (int i = 0; i < list.Count; i++) total += list[i].Item2;
        if (total <= 0f) return -1;
        float r = randomFloat(1f, total);
        for (int i = 0; i < list.Count; i++)
        {
            if (r <= list[i].Item2) return i;
            r -= list[i].Item2;
        }
        return -1;
    }

    /// <summary>As <see cref="randByWeight(List{ValueTuple{int, int}})"/>, the weight being the third element.</summary>
    public static int randByWeight(List<(int, float, int)> list)
    {
        float total = 0f;
        for (int i = 0; i < list.Count; i++) total += list[i].Item3;
        if (total <= 0f) return -1;
        float r = randomFloat(1f, total);
        for (int i = 0; i < list.Count; i++)
        {
            if (r <= list[i].Item3) return i;
            r -= list[i].Item3;
        }
        return -1;
    }

    /// <summary>Shuffles <paramref name="list"/> in place, every order equally likely.</summary>
    public static void shuffle<T>(List<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = randomInt(i, list.Count - 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Whole calendar days from the date of <paramref name="d1"/> to the date of <paramref name="d2"/>
    /// (23:59 on one day to 00:01 on the next is 1); negative when <paramref name="d2"/> is the earlier day.</summary>
    public static int getTimeSubDay(DateTime d1, DateTime d2) => (d2.Date - d1.Date).Days;

    /// <summary>Every "@" replaced by a line break; null or empty gives the empty text.</summary>
    public static string GetStringWithNewLine(string? input)
        => string.IsNullOrEmpty(input) ? "" : input.Replace("@", Environment.NewLine, StringComparison.Ordinal);

    /// <summary>The rectangle of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public static Rect InitRect(Vector2 center, Vector2 size) => new(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);

    /// <summary>Draws nothing: rectangles are a debugging aid of the editor, which the game does not have.</summary>
    public static void DrawRect(Rect rect, Color color) { }

    private static Random Rng => World.CurrentOrNull?.Random ?? Random.Shared;

    /// <summary>The floor as a whole number. A scaled value beyond the 32-bit range keeps its floor instead
    /// of wrapping round to a wrong number.</summary>
    private static float FloorToInt(float x)
    {
        float f = MathF.Floor(x);
        return f is >= int.MinValue and <= int.MaxValue ? (int)f : f;
    }

    /// <summary>Shortest form with at most 7 significant digits, "." as the separator.</summary>
    private static string General(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}

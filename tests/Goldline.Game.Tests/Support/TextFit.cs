using Goldline.Engine.Raylib.Text;
using Goldline.Engine.Rendering;
using Goldline.Engine.UI;
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Support;

/// <summary>
/// Checks that texts fit their boxes as the window lays them out: with the fonts the game ships (measured by
/// the backend's own <see cref="FontSet"/>, which needs no window) at the size each text is shown at (a
/// best-fit text at the size it shrank to, at most down to its smallest). A text fails when its lines are
/// wider or taller than its box, when a word had to be cut to fit a line, or when a character has no glyph in
/// the fonts. Every text shown (active) under a root is checked; what fails is collected with where it is.
/// </summary>
public sealed class TextFit
{
    private static readonly Lazy<FontSet> s_fonts = new(() => FontSet.LoadDefault(System.IO.Path.Combine(TestData.Shipped, "Fonts")));

    /// <summary>The fonts the window draws with.</summary>
    public static FontSet Fonts => s_fonts.Value;

    /// <summary>Lays the texts of <paramref name="world"/> out with the real fonts.</summary>
    public static void Use(World world) => world.GetSystem<RenderRegistry>().TextMeasurer = Fonts;

    public List<string> Problems { get; } = new();

    /// <summary>How many texts were checked (a walk that checks nothing proves nothing).</summary>
    public int Checked { get; private set; }

    /// <summary>Checks every text shown under <paramref name="root"/>; <paramref name="where"/> names the state.</summary>
    public void Check(GameObject? root, string where)
    {
        if (root is null)
        {
            Problems.Add($"{where}: not open");
            return;
        }
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (text.Value.Length == 0) continue;
            Checked++;
            if (Problem(text) is { } problem) Problems.Add($"{where}: {Path(text.Transform)} \"{Escape(text.Value)}\" {problem}");
        }
    }

    /// <summary>Why <paramref name="text"/> does not fit its box, or null when it does.</summary>
    public static string? Problem(Text text)
    {
        var s = text.Value;
        for (int i = 0; i < s.Length;)
        {
            int cp = FontSet.NextCodepoint(s, ref i);
            if (cp >= 0x20 && Fonts.FaceOf(cp) < 0) return $"has no glyph for U+{cp:X4}";
        }
        var size = text.RectTransform.Size;
        var lines = text.Lines;
        float fontSize = text.ResolvedFontSize;
        float lineHeight = Fonts.LineHeight(fontSize);
        float height = lines.Count == 0 ? 0f : lineHeight + (lines.Count - 1) * lineHeight * text.LineSpacing;
        float width = 0f;
        foreach (var line in lines) width = MathF.Max(width, line.Width);
        string at = text.BestFit && fontSize < text.FontSize ? $"at {fontSize:0.#} (best fit from {text.FontSize:0.#}, at least {text.MinFontSize:0.#})" : $"at {fontSize:0.#}";
        if (width > size.X + 0.5f || height > size.Y + 0.5f)
            return $"{at} needs {width:0}×{height:0} in a box of {size.X:0}×{size.Y:0} ({lines.Count} lines)";
        for (int i = 1; i < lines.Count; i++)
        {
            int start = lines[i].Start;
            if (start > 0 && start < s.Length && IsWordCharacter(s[start - 1]) && IsWordCharacter(s[start]))
                return $"{at} cuts a word to fit its box of {size.X:0}×{size.Y:0} (line {i + 1} starts \"{Escape(s.Substring(start, Math.Min(12, s.Length - start)))}\")";
        }
        return null;
    }

    /// <summary>A character of a Latin word (a line may break between two Chinese characters, never inside a word).</summary>
    private static bool IsWordCharacter(char c) => c < 0x2E80 && (char.IsLetterOrDigit(c) || c is '\'' or '’' or '-');

    private static string Path(Transform t)
    {
        var names = new List<string>();
        for (var n = t; n is not null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Escape(string s) => s.Replace("\n", "\\n");

    /// <summary>Fails with every problem found, one per line.</summary>
    public void AssertFits(int atLeast)
    {
        Assert.True(Problems.Count == 0, $"{Problems.Count} texts do not fit:\n" + string.Join("\n", Problems));
        Assert.True(Checked >= atLeast, $"Only {Checked} texts were checked (expected at least {atLeast}).");
    }
}

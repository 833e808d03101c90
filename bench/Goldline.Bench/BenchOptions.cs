/*
 * Turns the arguments after a benchmark's name into a case-insensitive table, filled once by the
 * constructor and only read afterwards. A bare flag is stored with a null value, so Has sees it
 * while the typed readers treat it as absent and return the fallback. Malformed arguments or
 * numbers throw ArgumentException.
 */
using System.Globalization;

namespace Goldline.Bench;

/// <summary>The options after the benchmark's name: <c>--key value</c> pairs and bare <c>--flag</c>s.</summary>
public sealed class BenchOptions
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.OrdinalIgnoreCase);

    public BenchOptions(IEnumerable<string> args)
    {
        string? pending = null;
        foreach (var arg in args)
        {
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                // A second option directly after the first proves the first was a bare flag. In
                // "--physics-only --steps 50", physics-only gets null and steps gets "50".
                if (pending is not null) _values[pending] = null;
                pending = arg[2..];
            }
            else if (pending is not null)
            {
                // Any word without a leading "--" becomes the value, so "-5" is accepted here and
                // rejected only by Int. A repeated option keeps its last value.
                _values[pending] = arg;
                pending = null;
            }
            else throw new ArgumentException($"Unexpected argument '{arg}' (options are --name value).");
        }
        // A flag at the very end has no following argument to store it.
        if (pending is not null) _values[pending] = null;
    }

    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>The text given with --name, or null.</summary>
    public string? Text(string name) => _values.TryGetValue(name, out var v) ? v : null;

    public int Int(string name, int fallback)
    {
        if (!_values.TryGetValue(name, out var v) || v is null) return fallback;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"--{name} wants a positive whole number, not '{v}'.");
    }

    /// <summary>A word option ("--layout battle"); <paramref name="fallback"/> when it is absent.</summary>
    public string Text(string name, string fallback)
        => _values.TryGetValue(name, out var v) && !string.IsNullOrEmpty(v) ? v : fallback;

    /// <summary>A comma-separated list of positive whole numbers ("100,1000").</summary>
    public int[] Ints(string name, params int[] fallback)
    {
        if (!_values.TryGetValue(name, out var v) || v is null) return fallback;
        // Empty entries are dropped: "100,,1000" gives two numbers, and "," gives an empty array,
        // not the fallback.
        var parts = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]) || result[i] <= 0)
                throw new ArgumentException($"--{name} wants whole numbers separated by commas, not '{v}'.");
        return result;
    }
}

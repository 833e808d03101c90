namespace Goldline.Testing;

/// <summary>One request as <see cref="LoopbackServer"/> received it: its head (request line and headers, as sent)
/// and its body.</summary>
public sealed record LoopbackRequest(string Head, byte[] Body)
{
    /// <summary>"GET", "POST" …</summary>
    public string Method => Head[..Head.IndexOf(' ')];

    /// <summary>The path and query as sent ("/api/report?x=1").</summary>
    public string Path => Head.Split(' ', 3)[1];

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>The value of the header <paramref name="name"/> (any case), or null.</summary>
    public string? Header(string name)
    {
        foreach (var line in Head.Split("\r\n"))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line.AsSpan(0, colon).Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
                return line[(colon + 1)..].Trim();
        }
        return null;
    }
}

using System.Collections;

namespace Goldline.Engine.Net;

/// <summary>The fields of a form POST, in the order they were added; sent url-encoded by
/// <see cref="HttpRequest.PostForm"/>.</summary>
public sealed class HttpForm : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public void AddField(string name, string value) => _fields.Add(new(name ?? "", value ?? ""));

    public int Count => _fields.Count;

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

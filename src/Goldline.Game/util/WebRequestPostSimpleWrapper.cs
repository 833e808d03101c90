using System.Collections;
using Goldline.Engine.Net;

namespace Goldline.Game.Utilities;

/// <summary>
/// Sends one HTTP POST without holding up the frame and hands the outcome to a callback: (false, error text)
/// when the server cannot be reached or answers with an error status, (true, body) otherwise. The request
/// runs as a step routine of a component the caller lends (<see cref="mMono"/>): when that component is
/// gone nothing is sent, and when it is destroyed while the request is on its way the request is cancelled
/// and the callback never runs. Every request carries "authorization: Bearer " + the token and
/// "think-lang: en ". The token is a secret: it is never logged and never part of an error text.
/// </summary>
public class WebRequestPostSimpleWrapper
{
    public const string AuthorizationHeader = "authorization";
    public const string LanguageHeader = "think-lang";
    public const string Language = "en ";

    public Behaviour? mMono;

    public WebRequestPostSimpleWrapper(Behaviour? component) => mMono = component;

    /// <summary>POSTs the UTF-8 bytes of <paramref name="postData"/> as they are, with no content type.
    /// Null (and nothing sent) when the lent component is gone.</summary>
    public Coroutine? StartWebRequestPost(string url, string postData, string requestHeaderStr, Action<bool, string>? onPostCallback)
    {
        if (!mMono.IsAlive()) return null;
        return mMono.StartCoroutine(WebRequestPost(mMono.GameObject.World, url, postData, requestHeaderStr, onPostCallback));
    }

    /// <summary>POSTs <paramref name="form"/> url-encoded. Null (and nothing sent) when the lent component is gone.</summary>
    public Coroutine? StartWebRequestFormPost(string url, HttpForm form, string requestHeaderStr, Action<bool, string>? onPostCallback)
    {
        if (!mMono.IsAlive()) return null;
        return mMono.StartCoroutine(WebRequestFormPost(mMono.GameObject.World, url, form, requestHeaderStr, onPostCallback));
    }

    private static IEnumerator WebRequestPost(World world, string url, string postData, string token, Action<bool, string>? onPostCallback)
    {
        if (!TryHeaders(token, out var headers, out var refused))
        {
            onPostCallback?.Invoke(false, refused);
            yield break;
        }
        using var request = HttpRequest.Post(world, url, postData ?? "", contentType: null, headers: headers);
        yield return request;
        Report(request, token, onPostCallback);
    }

    private static IEnumerator WebRequestFormPost(World world, string url, HttpForm form, string token, Action<bool, string>? onPostCallback)
    {
        if (!TryHeaders(token, out var headers, out var refused))
        {
            onPostCallback?.Invoke(false, refused);
            yield break;
        }
        using var request = HttpRequest.PostForm(world, url, form ?? new HttpForm(), headers);
        yield return request;
        Report(request, token, onPostCallback);
    }

    /// <summary>The request's outcome to the callback; the request is released by the caller's <c>using</c>,
    /// also when the callback throws.</summary>
    private static void Report(HttpRequest request, string token, Action<bool, string>? onPostCallback)
    {
        if (onPostCallback is null) return;
        if (request.Failed) onPostCallback(false, WithoutToken(request.ErrorText ?? "The request failed.", token));
        else onPostCallback(true, request.Text ?? "");
    }

    /// <summary>The two headers. A token that cannot stand in a header (a line break, a control character)
    /// is refused before anything is sent, with a reason that does not repeat it.</summary>
    private static bool TryHeaders(string? token, out Dictionary<string, string> headers, out string refused)
    {
        token ??= "";
        headers = new Dictionary<string, string>
        {
            [AuthorizationHeader] = "Bearer " + token,
            [LanguageHeader] = Language,
        };
        foreach (char c in token)
        {
            if (c < 0x20 || c == 0x7F || c > 0x7E)
            {
                refused = "The authorization token holds characters a header cannot carry; nothing was sent.";
                return false;
            }
        }
        refused = "";
        return true;
    }

    private static string WithoutToken(string text, string token)
        => token.Length == 0 ? text : text.Replace(token, "***", StringComparison.Ordinal);
}

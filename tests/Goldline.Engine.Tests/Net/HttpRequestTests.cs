/*
 * Checks HttpRequest and HttpImageRequest end to end against a server on the loopback address. A
 * test usually scripts the reply through _server.Handler, starts a request on the world, steps
 * that world until the request reports IsDone, and then reads Failed, ErrorText and the result.
 * The reply has to be in place before the request starts, because the HTTP call runs in the
 * background. xUnit builds a new instance for every test case, so world and server are not shared
 * between cases.
 */
using System.Collections;
using Goldline.Engine.Net;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Net;

public sealed class HttpRequestTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        // One test has already disposed the server by the time this runs, so
        // LoopbackServer.Dispose must tolerate a second call.
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Has no behaviour of its own; a coroutine needs a component to run on, and this is the
    /// smallest one.
    /// </summary>
    private sealed class Host : Behaviour;

    private Host MakeHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void A_coroutine_downloads_and_decodes_an_image()
    {
        var png = TestImages.SmallPng();
        _server.Handler = (_, connection, stop) => LoopbackServer.Respond(connection, 200, png, "image/png", stop);
        // The coroutine reports through these two locals. It sets one or the other, so a failed
        // download ends the wait below as well, and its reason shows up in Assert.Null(error).
        Texture2D? texture = null;
        string? error = null;
        IEnumerator Routine()
        {
            // The request is disposed when the routine runs off its end, after the texture has
            // been taken out of it.
            using var req = HttpImageRequest.Get(_t.World, _server.Url("avatar/head.png"));
            yield return req;
            if (!req.Failed) texture = req.Texture; else error = req.ErrorText;
        }
        MakeHost().StartCoroutine(Routine());
        _t.SettleUntil(() => texture is not null || error is not null);

        Assert.Null(error);
        Assert.Equal((4, 2), (texture!.Width, texture.Height));
        Assert.Equal(Color.FromBytes(0, 255, 0), texture.GetPixel(1, 0));
        // The name comes from the address: the last path segment without its extension, so
        // avatar/head.png gives "head".
        Assert.Equal("head", texture.Name);
        Assert.Empty(_t.Log.Entries);
    }

    /// <summary>
    /// The body is HTML in every row. With 404 and 500 the status is the reason given, whatever the
    /// content type claims; with 200 the failure comes only from decoding, and StatusCode still
    /// reads 200.
    /// </summary>
    [Theory]
    [InlineData(404, "image/png", "HTTP 404")]
    [InlineData(500, "image/png", "HTTP 500")]
    [InlineData(200, "text/html", "not a readable image")]
    public void A_failed_download_completes_as_failed_with_a_reason(int status, string type, string reason)
    {
        _server.Handler = (_, connection, stop) => LoopbackServer.Respond(connection, status, "<html>nothing here</html>"u8.ToArray(), type, stop);
        var req = HttpImageRequest.Get(_t.World, _server.Url("x.png"));
        _t.SettleUntil(() => req.IsDone);
        Assert.True(req.Failed);
        Assert.Null(req.Texture);
        Assert.Contains(reason, req.ErrorText);
        Assert.Equal(status, req.StatusCode);
    }

    [Fact]
    public void A_server_that_is_not_there_fails_the_request()
    {
        // Read before the server goes away, so the request aims at a port that was just given up.
        // No response arrives, which is why StatusCode stays 0.
        int port = _server.Port;
        _server.Dispose();
        var req = HttpImageRequest.Get(_t.World, $"http://127.0.0.1:{port}/a.png");
        _t.SettleUntil(() => req.IsDone);
        Assert.True(req.Failed);
        Assert.Contains("cannot be reached", req.ErrorText);
        Assert.Equal(0, req.StatusCode);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        var never = new TaskCompletionSource();
        // The handler's task stays pending and writes nothing, so only the 200 ms timeout can end
        // the request.
        _server.Handler = (_, _, _) => never.Task;
        var req = HttpImageRequest.Get(_t.World, _server.Url("slow.png"), timeout: TimeSpan.FromMilliseconds(200));
        _t.SettleUntil(() => req.IsDone);
        Assert.True(req.Failed);
        Assert.Contains("timed out", req.ErrorText);
        // Lets the pending handler finish before the server is disposed.
        never.SetResult();
    }

    [Fact]
    public void Stopping_the_waiting_coroutine_cancels_and_releases_the_request()
    {
        var never = new TaskCompletionSource();
        _server.Handler = (_, _, _) => never.Task;
        HttpImageRequest? req = null;
        IEnumerator Routine()
        {
            // The using block ties the request to the iterator: stopping the coroutine runs the
            // block's cleanup, and that disposes the request. The variable lives outside the
            // routine so the test can still inspect it afterwards.
            using (req = HttpImageRequest.Get(_t.World, _server.Url("slow.png")))
                yield return req;
        }
        var host = MakeHost();
        var co = host.StartCoroutine(Routine());
        _t.Step(3);
        // Taken while the call is in flight, so the same task can be waited on after the stop.
        var work = req!.BackgroundWork!;
        Assert.False(work.IsCompleted);

        host.StopCoroutine(co);
        // No step lies between the stop and these checks: disposal, completion and the error text
        // must be visible as soon as StopCoroutine returns.
        Assert.True(req.IsDisposed);
        Assert.True(req.IsDone && req.Failed);
        Assert.Contains("cancelled", req.ErrorText);
        // The handler is still pending, so no answer can have ended the task. Wait would throw for
        // a faulted or cancelled task, so the aborted work must also end without an exception.
        Assert.True(work.Wait(TimeSpan.FromSeconds(10)), "the HTTP call was not aborted");
        _t.Step(2);
        never.SetResult();
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Only_http_addresses_are_requested(string url)
    {
        var req = HttpImageRequest.Get(_t.World, url);
        // Checked without stepping the world: a refused address is already done and failed when
        // Get returns.
        Assert.True(req.IsDone);
        Assert.True(req.Failed);
        Assert.Contains("http", req.ErrorText);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_post_sends_its_body_and_headers_and_nothing_reaches_the_log()
    {
        _server.Handler = (_, connection, stop) => LoopbackServer.Respond(connection, 200, "{\"ok\":true}"u8.ToArray(), "application/json", stop);
        var headers = new Dictionary<string, string> { ["authorization"] = "Bearer TOPSECRET", ["think-lang"] = "zh" };
        var req = HttpRequest.Post(_t.World, _server.Url("api/report"), "{\"id\":\"108\"}", headers: headers);
        _t.SettleUntil(() => req.IsDone);

        Assert.False(req.Failed, req.ErrorText);
        Assert.Equal("{\"ok\":true}", req.Text);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "/api/report", "{\"id\":\"108\"}"), (seen.Method, seen.Path, seen.Text));
        Assert.Equal("Bearer TOPSECRET", seen.Header("authorization"));
        Assert.Equal("zh", seen.Header("think-lang"));
        // An empty log means that neither the body nor the authorization value was written to it.
        Assert.Empty(_t.Log.Entries);
    }

    [Fact]
    public void A_form_post_sends_url_encoded_fields()
    {
        _server.Handler = (_, connection, stop) => LoopbackServer.Respond(connection, 200, [], stop: stop);
        var req = HttpRequest.PostForm(_t.World, _server.Url("form"), [new("name", "金 币"), new("n", "1&2")]);
        _t.SettleUntil(() => req.IsDone);
        Assert.False(req.Failed, req.ErrorText);
        // A space becomes +, each Chinese character its three UTF-8 bytes in percent form, and the
        // & inside a value becomes %26; left bare, it would split "1&2" into two fields.
        Assert.Equal("name=%E9%87%91+%E5%B8%81&n=1%262", Assert.Single(_server.Requests).Text);
    }

    [Fact]
    public void The_texture_outlives_the_disposed_request()
    {
        _server.Handler = (_, connection, stop) => LoopbackServer.Respond(connection, 200, TestImages.SmallPng(), "image/png", stop);
        var req = HttpImageRequest.Get(_t.World, _server.Url("a.png"));
        _t.SettleUntil(() => req.IsDone);
        // Disposing a finished request must not turn it into a cancelled one, and the texture
        // stays with the caller.
        req.Dispose();
        Assert.False(req.Failed);
        Assert.NotNull(req.Texture);
    }

    [Fact]
    public void A_server_that_drips_its_body_is_cut_off_at_the_deadline_for_the_whole_download()
    {
        var stop = new CancellationTokenSource();
        _server.Handler = async (_, connection, closing) =>
        {
            // At one byte per 20 ms the promised million bytes would take 20,000 seconds. A
            // timeout restarted by each read would never fire, while one for the whole download
            // fires after 400 ms, some 20 bytes in.
            await LoopbackServer.WriteHead(connection, 200, contentLength: 1_000_000, stop: closing);
            // One byte every 20 ms: every read succeeds, only the whole download is too slow.
            for (int i = 0; i < 1_000_000 && !stop.IsCancellationRequested; i++)
            {
                await connection.WriteAsync(new byte[] { 0x89 }, closing);
                await connection.FlushAsync(closing);
                await Task.Delay(20, closing);
            }
        };
        var req = HttpImageRequest.Get(_t.World, _server.Url("drip.png"), timeout: TimeSpan.FromMilliseconds(400));
        _t.SettleUntil(() => req.IsDone);
        // Ends the drip loop, which would otherwise go on until a write fails or the server
        // closes.
        stop.Cancel();
        Assert.True(req.Failed);
        Assert.Contains("timed out", req.ErrorText);
    }

    [Fact]
    public void A_picture_body_over_the_limit_is_refused_with_or_without_a_length()
    {
        // One byte past the limit, the smallest body that has to be refused.
        var huge = new byte[HttpImageRequest.MaxImageBytes + 1];
        _server.Handler = (_, connection, stop) => LoopbackServer.Respond(connection, 200, huge, "image/png", stop);
        var declared = HttpImageRequest.Get(_t.World, _server.Url("huge.png"));
        _t.SettleUntil(() => declared.IsDone);
        Assert.True(declared.Failed);
        Assert.Contains("too large", declared.ErrorText);

        _server.Handler = async (_, connection, stop) =>
        {
            // Without a declared length the limit can only be enforced by counting what arrives.
            // The 20 chunks make 20 MiB, so MaxImageBytes must stay below that for this half to
            // mean anything.
            await LoopbackServer.WriteHead(connection, 200, contentLength: null, stop: stop);
            for (int i = 0; i < 20; i++) await LoopbackServer.WriteChunk(connection, new byte[1024 * 1024], stop);
            // A chunk of length zero marks the end of a chunked body.
            await LoopbackServer.WriteChunk(connection, ReadOnlyMemory<byte>.Empty, stop);
        };
        var chunked = HttpImageRequest.Get(_t.World, _server.Url("chunked.png"));
        _t.SettleUntil(() => chunked.IsDone);
        Assert.True(chunked.Failed);
        Assert.Contains("larger than", chunked.ErrorText);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void Redirects_are_followed_a_few_times_only(int hops, bool succeeds)
    {
        var png = TestImages.SmallPng();
        _server.Handler = (request, connection, stop) =>
        {
            // The path carries the redirects still to go: /r2 leads to /r1, then /r0, which serves
            // the image. From /r5 the client gives up on the way, and the last 302 becomes the
            // error, hence "HTTP 30".
            int n = int.Parse(request.Path.Trim('/').Replace("r", ""));
            if (n == 0) return LoopbackServer.Respond(connection, 200, png, "image/png", stop);
            return LoopbackServer.Respond(connection, 302, [], stop: stop, headers: ("Location", _server.Url("r" + (n - 1))));
        };
        var req = HttpImageRequest.Get(_t.World, _server.Url("r" + hops));
        _t.SettleUntil(() => req.IsDone);
        Assert.Equal(succeeds, !req.Failed);
        if (!succeeds) Assert.Contains("HTTP 30", req.ErrorText);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/a.png")]
    public void A_redirect_to_another_scheme_is_never_followed(string target)
    {
        _server.Handler = (_, connection, stop) => LoopbackServer.Respond(connection, 302, [], stop: stop, headers: ("Location", target));
        var req = HttpImageRequest.Get(_t.World, _server.Url("away.png"));
        _t.SettleUntil(() => req.IsDone);
        Assert.True(req.Failed);
        Assert.Null(req.Texture);
    }

    [Fact]
    public void A_reason_phrase_with_control_characters_reaches_the_error_text_as_one_plain_line()
    {
        // Written as raw bytes so that an escape sequence, a tab and a bell can sit in the status
        // line.
        _server.ServeWith("/x", (connection, stop) => connection.WriteAsync(
            "HTTP/1.1 500 Bad\u001b[31m thing\tforged\u0007\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), stop).AsTask());
        var req = HttpRequest.Get(_t.World, _server.Url("x"), timeout: TimeSpan.FromSeconds(5));
        _t.SettleUntil(() => req.IsDone);
        Assert.True(req.Failed);
        // char.IsControl also covers carriage return and line feed, so this proves the single line
        // too.
        Assert.DoesNotContain(req.ErrorText!, char.IsControl);
    }
}

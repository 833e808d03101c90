/*
 * Sends raw and form posts through the wrapper to a loopback server, then checks the recorded
 * request, the callback's outcome and the log. The wrapper works on behalf of a lender component,
 * and its callback is Record, which appends to a list. Outcome steps the world until that list has
 * an entry, so a case must start its request before calling it. Other cases check that no request
 * is sent or no callback comes, and that the token stays out of error texts and the log file.
 */
using System.Text;
using Goldline.Engine.Net;
using Goldline.Game.Utilities;

namespace Goldline.Game.Tests.Utilities;

/// <summary>The POST wrapper against a loopback server that keeps every request exactly as it arrived.</summary>
public sealed class PostWrapperTests : IDisposable
{
    /// <summary>
    /// A distinctive token, so that a search for "CANARY" or for its middle part finds a leak in
    /// any text.
    /// </summary>
    private const string Canary = "CANARY-7f3e9b!token";

    private readonly GameTestWorld _t = new();
    private readonly LoopbackServer _server = new();
    private readonly Behaviour _lender;
    /// <summary>
    /// A list rather than one value, so that a second callback is noticed instead of overwriting
    /// the first.
    /// </summary>
    private readonly List<(bool Ok, string Text)> _outcomes = new();

    public PostWrapperTests() => _lender = new GameObject("Lender").AddComponent<TestWebRequest>();

    public void Dispose()
    {
        // One case has already disposed the server by the time this runs, so its Dispose has to
        // bear a second call.
        _server.Dispose();
        _t.Dispose();
    }

    private void Record(bool ok, string text) => _outcomes.Add((ok, text));

    private (bool Ok, string Text) Outcome()
    {
        // The callback arrives while the world is stepped, so this must wait before reading.
        // Single then fails if more than one callback was recorded.
        _t.WaitUntil(() => _outcomes.Count > 0, what: "The callback");
        return Assert.Single(_outcomes);
    }

    /// <summary>The value of header <paramref name="name"/> exactly as sent (names match in any case); null when absent.</summary>
    private static string? Header(string head, string name)
    {
        // The range skips the name and the two characters ": ", and nothing is trimmed:
        // "think-lang: en " gives "en " with its trailing space, which the cases compare exactly.
        foreach (var line in head.Split("\r\n"))
            if (line.StartsWith(name + ": ", StringComparison.OrdinalIgnoreCase)) return line[(name.Length + 2)..];
        return null;
    }

    [Fact]
    public void A_raw_post_sends_its_bytes_with_the_two_headers_and_no_content_type()
    {
        _server.Serve("/api", "{\"ok\":1}"u8.ToArray());
        var wrapper = new WebRequestPostSimpleWrapper(_lender);
        // A started request gives a non-null result; null means that nothing was sent.
        Assert.NotNull(wrapper.StartWebRequestPost(_server.Url("/api"), "{\"金币\":50}", Canary, Record));

        Assert.Equal((true, "{\"ok\":1}"), Outcome());
        var (head, body) = Assert.Single(_server.Requests);
        Assert.StartsWith("POST /api HTTP/1.1", head);
        Assert.Equal("{\"金币\":50}", Encoding.UTF8.GetString(body));
        Assert.Equal("Bearer " + Canary, Header(head, "authorization"));
        Assert.Equal("en ", Header(head, "think-lang"));
        Assert.Null(Header(head, "Content-Type"));
    }

    [Fact]
    public void An_empty_token_still_sends_the_bearer_word_and_a_form_is_url_encoded()
    {
        _server.Serve("/form", []);
        var form = new HttpForm();
        form.AddField("name", "金 币");
        form.AddField("n", "1&2");
        new WebRequestPostSimpleWrapper(_lender).StartWebRequestFormPost(_server.Url("/form"), form, "", Record);

        Assert.Equal((true, ""), Outcome());
        var (head, body) = Assert.Single(_server.Requests);
        Assert.Equal("Bearer ", Header(head, "authorization"));
        Assert.Equal("en ", Header(head, "think-lang"));
        Assert.Contains("application/x-www-form-urlencoded", Header(head, "Content-Type"));
        // Each character is encoded from its UTF-8 bytes, so 金 becomes %E9%87%91. The space
        // becomes a plus sign, and the & inside a value becomes %26 so that it does not separate
        // fields.
        Assert.Equal("name=%E9%87%91+%E5%B8%81&n=1%262", Encoding.ASCII.GetString(body));
    }

    [Theory]
    [InlineData(500, false, "HTTP 500")]
    [InlineData(404, false, "HTTP 404")]
    [InlineData(200, true, "server body")]
    [InlineData(201, true, "server body")]
    public void Error_statuses_fail_and_the_rest_gives_the_body(int status, bool ok, string text)
    {
        _server.Serve("/s", "server body"u8.ToArray(), status);
        new WebRequestPostSimpleWrapper(_lender).StartWebRequestPost(_server.Url("/s"), "x", "t", Record);
        var outcome = Outcome();
        Assert.Equal(ok, outcome.Ok);
        // Contains, not Equal, so that a failure text may say more than the status code.
        Assert.Contains(text, outcome.Text);
    }

    [Fact]
    public void A_server_that_is_gone_fails_without_the_token_anywhere()
    {
        // The address is taken while the server still runs; disposing it afterwards leaves a port
        // where nothing answers.
        string url = _server.Url("/gone");
        _server.Dispose();
        new WebRequestPostSimpleWrapper(_lender).StartWebRequestPost(url, "x", Canary, Record);
        var (ok, text) = Outcome();
        Assert.False(ok);
        Assert.Contains("cannot be reached", text);
        Assert.DoesNotContain("CANARY", text);
    }

    [Fact]
    public void A_token_a_header_cannot_carry_is_refused_before_sending_without_being_repeated()
    {
        _server.Serve("/api", []);
        // The line break would end the authorization header and start a second one, so the token
        // must be turned down as a whole.
        new WebRequestPostSimpleWrapper(_lender).StartWebRequestPost(_server.Url("/api"), "x", "CANARY\r\nX-Evil: 1", Record);
        var (ok, text) = Outcome();
        Assert.False(ok);
        Assert.DoesNotContain("CANARY", text);
        // Extra steps give a request sent by mistake time to show up before the server's list is
        // checked.
        _t.Step(5);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_destroyed_lender_sends_nothing_and_a_lender_destroyed_in_flight_never_calls_back()
    {
        var gone = new GameObject("Gone").AddComponent<TestWebRequest>();
        // Destruction takes effect with the next step, so the step has to come before the lender
        // is used.
        EngineObject.Destroy(gone.GameObject);
        _t.Step();
        Assert.Null(new WebRequestPostSimpleWrapper(gone).StartWebRequestPost(_server.Url("/api"), "x", "t", Record));
        Assert.Null(new WebRequestPostSimpleWrapper(null).StartWebRequestFormPost(_server.Url("/api"), new HttpForm(), "t", Record));

        _server.Hold("/slow");
        var lender = new GameObject("Lender2").AddComponent<TestWebRequest>();
        new WebRequestPostSimpleWrapper(lender).StartWebRequestPost(_server.Url("/slow"), "x", "t", Record);
        // The lender may only be destroyed once the server has the request; earlier, the case
        // would not test a request in flight.
        _t.WaitUntil(() => _server.Hits("/slow") == 1, what: "The request");
        EngineObject.Destroy(lender.GameObject);
        // Steps, a real pause and more steps give a late callback every chance to arrive, since an
        // absence can only be checked after waiting.
        _t.Step(30);
        Thread.Sleep(100);
        _t.Step(5);
        Assert.Empty(_outcomes);
        // The one request is the held one, which also shows that the two calls without a live
        // lender sent nothing.
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void An_error_in_the_callback_reaches_the_log_and_the_next_request_goes_on()
    {
        _server.Serve("/api", "ok"u8.ToArray());
        var wrapper = new WebRequestPostSimpleWrapper(_lender);
        wrapper.StartWebRequestPost(_server.Url("/api"), "x", "t", (ok, text) => throw new InvalidOperationException("the caller's own fault"));
        // Waiting for the log line makes sure the first callback has thrown before the same
        // wrapper is used again.
        _t.WaitUntil(() => _t.Logged("the caller's own fault"), what: "The callback's error in the log");
        wrapper.StartWebRequestPost(_server.Url("/api"), "y", "t", Record);
        Assert.Equal((true, "ok"), Outcome());
    }

    [Fact]
    public void The_test_component_logs_a_failure_and_the_canary_token_never_reaches_the_log_file()
    {
        string logFile = Path.Combine(_t.UserData, "post.log");
        Debug.OpenFile(logFile);
        try
        {
            _server.Serve("/fail", "no"u8.ToArray(), 503);
            var tester = (TestWebRequest)_lender;
            tester.SendPost(_server.Url("/fail"));
            _t.WaitUntil(() => _t.Logged("针对报错"), what: "The failure lines");
            Assert.True(_t.Logged("TestWebRequest/Test()/ error : HTTP 503"));

            // A request with the canary token, and a line that carries it by mistake, both end up masked.
            new WebRequestPostSimpleWrapper(_lender).StartWebRequestPost(_server.Url("/fail"), "x", Canary, Record);
            // Waits for the request to finish, so that whatever it logs is written before the file
            // is closed.
            Outcome();
            Debug.LogWarning("retrying with authorization: Bearer " + Canary);
            // Here a comma follows the token directly, while in the line before it ends the text;
            // the mask has to cover both.
            Debug.Log("the header was Bearer " + Canary + ", sent again");
        }
        finally
        {
            // Closed in the finally block so that a failed check does not leave the log file open,
            // and before the file is read below.
            Debug.CloseFile();
        }
        string written = File.ReadAllText(logFile);
        Assert.Contains("Bearer ***", written);
        Assert.DoesNotContain("CANARY", written);
        // Catches a mask that stops at the token's hyphen and leaves the rest readable.
        Assert.DoesNotContain("7f3e9b", written);
    }
}

/*
 * Tests the bridge between the game and its host in both directions. A test asks through
 * `ClientIdeSystem.Control`, which turns the request into one name and one text for the host, and
 * then plays the host with `Answer`, whose message reaches the `ClientIdeMessage` receiver. The
 * receiver holds the waiting callbacks: a single slot for videos and a queue, `ActionCh`, for
 * channel information. It also keeps the channel values last read from the host. The constructor
 * must build the world and the receiver before a test asks for anything that expects an answer.
 */
using Goldline.Game.Bridge;

namespace Goldline.Game.Tests.Bridge;

public sealed class ChannelBridgeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// receiver is created in it.
    /// </summary>
    private readonly GameTestWorld _t = new();
    private readonly ClientIdeMessage _receiver;

    public ChannelBridgeTests()
    {
        _receiver = new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        // Adding the receiver has already sent `onReady`. Dropping it lets the tests compare the
        // whole list of calls with only what they caused themselves.
        _t.Host.Calls.Clear();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_receiver_says_ready_once_and_persists()
    {
        // A world of its own is needed here, because the constructor has already cleared the
        // `onReady` of the shared one.
        using var t = new GameTestWorld();
        var receiver = new GameObject("Receiver").AddComponent<ClientIdeMessage>();
        Assert.Equal(new[] { "onReady" }, t.Host.CallTexts);
        Assert.True(receiver.GameObject.Scene!.IsPersistent);
        Assert.True(t.Logged("赋值自身instance"));
    }

    [Theory]
    [InlineData(true, "TestADShowNative")]
    [InlineData(false, "ADShowNative")]
    public void The_test_flag_puts_the_prefix_in_front_of_the_name(bool test, string expected)
    {
        ClientIdeSystem.Control(ClientIde.Native, "108", test);
        Assert.Equal((expected, "108"), _t.Host.Calls[^1]);
        Assert.True(_t.Logged("============== Cell: " + expected + " , parame: 108"));
    }

    [Fact]
    public void Every_overload_reaches_the_host_with_one_text()
    {
        ClientIdeSystem.Control(ClientIde.Yscl);
        ClientIdeSystem.Control(ClientIde.Interstitial, true);
        ClientIdeSystem.Control(ClientIde.Toast, "奖励已发放");
        ClientIdeSystem.Control(ClientIde.Toast, "x", (bool ok) => { });
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, (bool ok) => { });
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => { });
        ClientIdeSystem.Control(ClientIde.ChannelInfo, "p", (ChannelObj c) => { });
        ClientIdeSystem.Control(ClientIde.ABPath, (List<string> paths) => { });

        // `CallTexts` joins name and text with a colon and leaves the colon out when there is no
        // text. The test flag shows only in the `Test` prefix, and a callback adds nothing to what
        // the host receives.
        Assert.Equal(new[] { "YinSiZhengCe", "TestADInterstitial", "ADShowTost:奖励已发放", "ADShowTost:x", "TestADShowVideo:buy", "onChannelInfo", "onChannelInfo:p", "onAbPath" }, _t.Host.CallTexts);
    }

    [Fact]
    public void A_video_is_answered_once_and_an_empty_success_leaves_it_pending()
    {
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, answers.Add);

        // An empty success is not an answer: the callback is neither run nor dropped, so the next
        // message can still reach it.
        _t.Host.Answer("callMsg", "");
        Assert.Empty(answers);
        _t.Host.Answer("callMsg", "ok");
        // The first "ok" used the callback up, so this one finds nothing waiting and `answers`
        // keeps its single entry.
        _t.Host.Answer("callMsg", "ok");
        Assert.Equal(new[] { true }, answers);

        ClientIdeSystem.Control(ClientIde.Video, "buy", true, answers.Add);
        _t.Host.Answer("callMsg", "");
        // The failure arrives after an empty success and still yields `false`, which shows that
        // the request had stayed pending. The second failure finds nothing left to answer.
        _t.Host.Answer("callFail", "closed early");
        _t.Host.Answer("callFail", "again");
        Assert.Equal(new[] { true, false }, answers);
        Assert.True(_t.Logged("err：closed early"));
    }

    [Fact]
    public void Only_the_newest_video_request_is_answered()
    {
        var heard = new List<string>();
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, ok => heard.Add("first"));
        // Videos have one slot, not a queue: this request replaces the first, whose callback is
        // then never run.
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, ok => heard.Add("second"));
        _t.Host.Answer("callMsg", "done");
        _t.Host.Answer("callMsg", "done");
        Assert.Equal(new[] { "second" }, heard);
    }

    [Fact]
    public void A_new_request_made_inside_the_answer_stays_pending()
    {
        var heard = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, ok =>
        {
            heard.Add(ok);
            // The inner request is stored while the outer one is still being answered. The
            // receiver must therefore empty its slot before it runs the callback; emptying it
            // afterwards would wipe the new request, and `heard` would stop at `true` instead of
            // going on to `false`.
            ClientIdeSystem.Control(ClientIde.Video, "buy", true, heard.Add);
        });
        _t.Host.Answer("callMsg", "done");
        _t.Host.Answer("callFail", "no fill");
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void Other_names_never_keep_a_callback()
    {
        bool called = false;
        // The toast itself is sent, but its callback is not put in the video slot, where the next
        // `callMsg` or `callFail` would run it by mistake.
        ClientIdeSystem.Control(ClientIde.Toast, "hello", (bool ok) => called = true);
        _t.Host.Answer("callMsg", "done");
        _t.Host.Answer("callFail", "x");
        Assert.False(called);
    }

    [Fact]
    public void Channel_requests_are_answered_oldest_first_one_per_message()
    {
        var heard = new List<string>();
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => heard.Add("first:" + c.initChannel));
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => heard.Add("second:" + c.initChannel));

        _t.Host.Answer("callChannel", "{\"channelName\":\"oppo\"}");
        Assert.Equal(new[] { "first:oppo" }, heard);
        // An empty message still answers the next request in the queue, with the values already
        // held, hence "oppo" again.
        _t.Host.Answer("callChannel", "");
        Assert.Equal(new[] { "first:oppo", "second:oppo" }, heard);
        Assert.True(_t.Logged("使用默认参数"));
        // No request is waiting now, so no callback runs, yet the message still updates the
        // receiver's fields.
        _t.Host.Answer("callChannel", "{\"channelName\":\"vivo\"}");
        Assert.Equal(2, heard.Count);
        Assert.Equal(Channel.vivo, _receiver.initChannel);
    }

    [Fact]
    public void A_fresh_receiver_answers_an_empty_message_with_the_defaults()
    {
        // No channel message has come before, so the values passed on are the receiver's initial
        // ones.
        ChannelObj? got = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => got = c);
        _t.Host.Answer("callChannel", "");
        Assert.NotNull(got);
        Assert.Equal((Channel.Null, Platform.Null, "", false, false, false, false, false, false),
            (got.initChannel, got.platform, got.mail, got.moreGames, got.ysclBtn, got.showMail, got.showAdIcon, got.showLogout, got.showExit));
    }

    [Fact]
    public void Every_message_sets_all_fields_and_absent_keys_reset_to_defaults()
    {
        _t.Host.Answer("callChannel", "{\"channelName\":\"xiaomi\",\"mail\":\"a@b.c\",\"moreGames\":true,\"ysclBtn\":true,\"showMail\":true,\"showAdIcon\":true,\"showExit\":true,\"showLogout\":true,\"platform\":\"Android\"}");
        Assert.Equal((Channel.xiaomi, Platform.Android, true, true), (_receiver.initChannel, _receiver.platform, _receiver.showExit, _receiver.showLogout));

        // Only `mail` is given. The fields set by the message before must fall back to their
        // defaults, or values from two messages would be mixed.
        _t.Host.Answer("callChannel", "{\"mail\":\"help@example.org\"}");

        Assert.Equal("help@example.org", _receiver.mail);
        Assert.Equal((Channel.Null, Platform.Null, false, false, false, false, false, false),
            (_receiver.initChannel, _receiver.platform, _receiver.moreGames, _receiver.ysclBtn, _receiver.showMail, _receiver.showAdIcon, _receiver.showLogout, _receiver.showExit));
    }

    [Theory]
    [InlineData("{\"channelName\":\"wx\",\"mail\":\"m\",\"moreGames\":true,\"ysclBtn\":\"yes\",\"platform\":\"Pc\"}", "ysclBtn")]
    [InlineData("{\"channelName\":\"wx\",\"mail\":\"m\",\"moreGames\":true,\"platform\":\"pc\"}", "platform")]
    [InlineData("{\"channelName\":\"wx\",\"mail\":\"m\",\"moreGames\":true,\"showMail\":null}", "showMail")]
    public void A_wrong_key_stops_the_message_there_and_answers_no_request(string message, string key)
    {
        // Sets `showAdIcon` to true beforehand, so that the test can tell whether the faulty
        // message got as far as that key.
        _t.Host.Answer("callChannel", "{\"ysclBtn\":true,\"showAdIcon\":true,\"platform\":\"Ios\"}");
        bool answered = false;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => answered = true);

        _t.Host.Answer("callChannel", message);

        Assert.False(answered);
        // The request stays in the queue, where a later valid message can answer it.
        Assert.Single(_receiver.ActionCh);
        Assert.Equal((Channel.wx, "m", true), (_receiver.initChannel, _receiver.mail, _receiver.moreGames));
        // Keys are read in a fixed order and the fields already read keep their new values. A bad
        // `ysclBtn` or `showMail` stops the reading before `showAdIcon`, which stays true; a bad
        // `platform` comes later, when the absent `showAdIcon` has already been reset to false. An
        // explicit null, as in the `showMail` row, counts as a wrong value and not as an absent
        // key.
        Assert.True(_receiver.showAdIcon == (key is "ysclBtn" or "showMail"));
        Assert.Contains(_t.Log, e => e.Level == LogLevel.Error && e.Message.Contains(key));
    }

    /// <summary>
    /// .NET's own enum parsing accepts a number such as "7" and a comma-separated list such as
    /// "oppo,vivo". These rows require that only the exact name of one channel passes.
    /// </summary>
    [Theory]
    [InlineData("{\"channelName\":\"Oppo\"}")]
    [InlineData("{\"channelName\":\"7\"}")]
    [InlineData("{\"channelName\":\"oppo,vivo\"}")]
    [InlineData("[1,2]")]
    [InlineData("{oops")]
    public void Channel_names_must_match_exactly_and_the_text_must_be_an_object(string message)
    {
        // A value other than the default, so that a reset to `Channel.Null` would be noticed as
        // well as a wrongly accepted name.
        _receiver.initChannel = Channel.huawei;
        bool answered = false;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => answered = true);
        _t.Host.Answer("callChannel", message);
        Assert.False(answered);
        Assert.Equal(Channel.huawei, _receiver.initChannel);
    }

    [Fact]
    public void A_second_receiver_destroys_itself_and_the_first_keeps_its_state()
    {
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => { });
        _receiver.mail = "kept";
        var second = new GameObject("Second").AddComponent<ClientIdeMessage>();
        // Destruction takes effect in a step, so `IsAlive` is checked only after it.
        _t.Step();

        Assert.False(second.IsAlive());
        Assert.Same(_receiver, ClientIdeMessage.Instance);
        Assert.Equal("kept", _receiver.mail);
        Assert.Single(_receiver.ActionCh);
        Assert.True(_t.Logged("销毁自身"));
        Assert.DoesNotContain("onReady", _t.Host.CallTexts);
    }

    [Fact]
    public void Without_a_receiver_a_call_that_needs_one_is_abandoned_before_the_host()
    {
        EngineObject.Destroy(_receiver.GameObject);
        _t.Step();
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, ok => { });
        ClientIdeSystem.Control(ClientIde.Native, "101");
        // The video call needs the receiver to hold its callback, so it is dropped before the host
        // hears of it; otherwise the host would play a video that nobody could be told about. The
        // native call expects no answer and goes through.
        Assert.Equal(new[] { "ADShowNative:101" }, _t.Host.CallTexts);
        Assert.Contains(_t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("TestADShowVideo"));
    }

    [Fact]
    public void A_host_that_fails_is_logged_and_the_game_goes_on()
    {
        ClientIdeSystem.Host = new FailingHost();
        // An exception that escaped `Control` would fail the test here, before the log is looked
        // at.
        ClientIdeSystem.Control(ClientIde.Toast, "hi");
        Assert.Contains(_t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("ADShowTost"));
    }

    [Fact]
    public void Bundle_paths_arrive_as_a_json_list()
    {
        List<string>? got = null;
        ClientIdeSystem.Control(ClientIde.ABPath, (List<string> p) => got = p);
        // A text that is not a list leaves the request waiting, so the valid list after it still
        // reaches the same callback.
        _t.Host.Answer("callAbPath", "not a list");
        Assert.Null(got);
        _t.Host.Answer("callAbPath", "[\"a/b\",\"c\"]");
        Assert.Equal(new[] { "a/b", "c" }, got);
    }

    private sealed class FailingHost : IClientHost
    {
        public void Call(string name, string parameter) => throw new InvalidOperationException("no such method");
    }
}

using Goldline.Game.Bridge;
using Goldline.Game.Content.Panels;

namespace Goldline.Game.Tests.Bridge;

/// <summary>
/// Host text reaches the log quoted: a line break in it cannot start a line of its own that looks like the
/// game's, and ten megabytes of it do not become a ten-megabyte line.
/// </summary>
public sealed class BridgeLogTests
{
    private const string Forged = "\n[Error] 存档已损坏";
    private static readonly string Huge = new('金', 10 * 1024 * 1024);

    /// <summary>Longer than any quoted value with its line, far shorter than the host's text.</summary>
    private const int MaxLine = 4096;

    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private const string Cut = "more characters cut)";

    /// <summary>A host call, its text, and a piece of the line it must leave (the host text escaped or cut, or the
    /// refusal that does not repeat it).</summary>
    public static TheoryData<string, string, string> HostCalls => new()
    {
        { "callFail", Forged, @"err：\n[Error] 存档已损坏" },
        { "callFail", Huge, Cut },
        { "callChannel", "{\"moreGames\": [1,\n\"[Error] 存档已损坏\"]}", @"实际是 [1,\n""[Error] 存档已损坏""]" },
        { "callChannel", "{\"moreGames\": " + Json(Huge) + "}", Cut },
        { "callChannel", "{\"channelName\": " + Json("vivo" + Forged) + "}", @"""vivo\n[Error]" },
        { "callChannel", "{\"mail\":" + Huge, "渠道信息不是有效的 JSON" },
        { "callAbPath", "[1, " + Json(Huge) + "]", "callAbPath 的内容不是文本数组" },
        { "callNaviteData", "{\"code\":200,\"adList\":[{\"adId\":" + Json("a" + Forged) + ",\"creativeType\":2,\"imgUrlList\":[" + Json("http://127.0.0.1:9/" + Forged) + "]}]}", @"parame: a\n[Error] 存档已损坏" },
        { "callNaviteData", "{\"code\":200,\"adList\":[{\"adId\":\"a\",\"title\":" + Json(Huge) + ",\"creativeType\":5}]}", Cut },
        { "callNaviteData", Huge, "原生加载失败：" },
        { "callIconNaviteData", "{\"code\":200,\"adList\":[{\"adId\":" + Json(Huge) + ",\"creativeType\":5}],\"icon\":{\"horizontal\":" + Json(Forged) + "}}", Cut },
    };

    [Theory]
    [MemberData(nameof(HostCalls))]
    public void Host_text_is_escaped_and_capped_in_every_line(string call, string text, string expected)
    {
        using var t = new GameTestWorld(withContent: true);
        new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        EngineObject.Instantiate(Resources.Load<GameObject>(AdViewTemplates.Full)!);
        EngineObject.Instantiate(Resources.Load<GameObject>(AdViewTemplates.Icon)!);
        t.Step();
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, _ => { });
        ClientIdeSystem.Control(ClientIde.ABPath, (List<string> _) => { });
        int before = t.Log.Count;

        t.Host.Answer(call, text);
        t.Step(3);

        Assert.True(t.Log.Count > before);
        foreach (var line in t.Log)
        {
            Assert.DoesNotContain('\n', line.Message);
            Assert.DoesNotContain('\r', line.Message);
            Assert.True(line.Message.Length <= MaxLine, $"A line of {line.Message.Length} characters: {line.Message[..Math.Min(200, line.Message.Length)]}…");
        }
        Assert.True(t.Logged(expected), "No line holds " + expected);
    }

    [Fact]
    public void The_desktop_host_quotes_the_ids_the_game_reports()
    {
        using var rig = new AdFeedRig();
        rig.Host.Call("reportAdShow", "gl-1" + Forged);
        rig.Host.Call("ADShowNative", "101" + Forged);
        rig.Host.Call("icon_reportAdclose", Huge);
        rig.Host.Call("Unknown" + Forged, "");
        rig.Frame();

        Assert.True(rig.T.Logged("宿主收到广告回报 reportAdShow gl-1\\n[Error] 存档已损坏"));
        Assert.True(rig.T.Logged("宿主记录事件 101\\n[Error] 存档已损坏"));
        Assert.True(rig.T.Logged("宿主：Unknown\\n[Error] 存档已损坏 在桌面版上没有对应的功能"));
        Assert.All(rig.T.Log, e => Assert.True(!e.Message.Contains('\n') && e.Message.Length <= MaxLine));
        Assert.All(rig.Reports, r => Assert.True(r.Length <= 200));
    }
}

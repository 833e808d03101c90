using System.Text.Json;

namespace Goldline.Game.Core;

/// <summary>
/// The game's own settings from GameCfg/GameSettings.json (read when the game manager is created):
/// <c>headUrl</c>, the avatar image fetched when no address is given. Tests may set the values directly.
/// </summary>
public static class GameSettings
{
    public const string FileName = "GameSettings";

    /// <summary>The avatar image address used by <see cref="GameManager.GetHead"/> for an empty address.</summary>
    public static string headUrl { get; set; } = "";

    private static bool s_loaded;

    /// <summary>Reads the settings file once per run; a missing or damaged file leaves the values empty,
    /// with a message naming the file.</summary>
    public static void Load()
    {
        if (s_loaded) return;
        s_loaded = true;
        string? text = FileTool.Read_Txt(FileName);
        if (text is null)
        {
            Debug.LogWarning($"设置文件 GameCfg/{FileName}.json 不存在，使用默认设置");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("不是 JSON 对象");
            if (doc.RootElement.TryGetProperty("headUrl", out var url))
            {
                if (url.ValueKind != JsonValueKind.String) throw new JsonException("headUrl 应为文本");
                headUrl = url.GetString() ?? "";
            }
        }
        catch (JsonException e)
        {
            Debug.LogError($"设置文件 GameCfg/{FileName}.json 格式错误: {e.Message}");
        }
    }

    internal static void Reset()
    {
        s_loaded = false;
        headUrl = "";
    }
}

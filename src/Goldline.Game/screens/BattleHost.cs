using Goldline.Game.Bridge;

namespace Goldline.Game.Screens;

/// <summary>The host calls the battle's panels make: rewarded videos and their result toasts, screen events.</summary>
internal static class BattleHost
{
    /// <summary>The toasts' messages as the host receives them (Chinese whatever the player reads: the host shows
    /// them in the player's language, as the table's "toast." texts).</summary>
    public const string RewardGranted = "奖励已发放";
    public const string RewardFailed = "广告播放失败";
    public const string CapReached = "人口已达上限";

    /// <summary>Asks the host for a rewarded video (its test form); <paramref name="onResult"/> hears once whether it was watched.</summary>
    public static void ShowRewardedVideo(Action<bool> onResult) => ClientIdeSystem.Control(ClientIde.Video, "buy", true, onResult);

    /// <summary>The toast that follows a rewarded video.</summary>
    public static void RewardToast(bool earned) => ClientIdeSystem.Control(ClientIde.Toast, earned ? RewardGranted : RewardFailed);

    /// <summary>A short notice from the host.</summary>
    public static void Toast(string message) => ClientIdeSystem.Control(ClientIde.Toast, message);

    /// <summary>Reports a screen event, first in its test form, then in its normal form.</summary>
    public static void SendEvent(string id) => ScreenEvent.Send(id);
}

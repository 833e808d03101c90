/*
 * Holds a title and a body for each of two pages as compile-time constants, with line breaks
 * written into the bodies.
 */
namespace Goldline.Game.Desktop;

/// <summary>The desktop host's own pages: what this game keeps and sends, and the more-games page.</summary>
public static class HostTexts
{
    public const string PrivacyTitle = "隐私政策";

    /// <summary>
    /// Tells the player as fact which files are kept, the folder order (--data-dir, then
    /// GOLDLINE_DATA_DIR, then the system default) and that adFeed, a field of DesktopHostSettings,
    /// turns advertisements off; changing any of these in code means changing this text too.
    /// </summary>
    public const string Privacy =
        "《黄金战线》桌面版只在你的电脑上保存数据，不收集、不上传任何个人信息。\n\n" +
        "【保存在本机的数据】\n" +
        "以下文件保存在用户数据文件夹中（启动参数 --data-dir 指定的文件夹；否则为环境变量 GOLDLINE_DATA_DIR 指定的文件夹；" +
        "否则 Linux 上为 $XDG_DATA_HOME/goldline（未设置时为 ~/.local/share/goldline），Windows 上为 %LOCALAPPDATA%\\Goldline）：\n" +
        "· prefs.json 和它的备份 prefs.json.bak：玩家记录与设置，包括每日和每周刷新的时间、登录时间、音频设置和任务进度；\n" +
        "· goldline.log：运行日志，记录启动、存档和出错的信息，便于排查问题；\n" +
        "· prefs.json.damaged-时间、PlayerData.damaged-日期.json：只在存档损坏时出现，保存损坏前的原内容，以免丢失。\n" +
        "删除这个文件夹即可清除本游戏保存的全部数据。\n\n" +
        "【发送的数据】\n" +
        "游戏不含统计或追踪服务。奖励视频、提示、广告和本页面都由桌面版宿主在本机模拟：" +
        "宿主在本机地址 127.0.0.1 上开一个只供本机访问的图片服务，游戏从那里下载广告的图片和短视频，" +
        "并把广告的展示、点击、下载请求和关闭告诉宿主，这些记录只写进本机的日志，不会发往网络。" +
        "在 GameCfg/DesktopHost.json 中把 adFeed 设为 false 即可关闭广告。\n" +
        "游戏保留了一项下载玩家头像图片的功能：只有在使用它时，游戏才会从设置文件 GameCfg/GameSettings.json 中的地址下载一张图片，" +
        "请求中不包含你的任何个人数据。目前的游戏流程不会使用这项功能。";

    public const string MoreTitle = "更多游戏";

    public const string More =
        "暂时还没有更多游戏。\n\n感谢你游玩《黄金战线》！";
}

/*
 * Holds the texts that ClientIdeSystem hands unchanged to the host's Call, so each spelling is
 * part of the contract with the host.
 */
namespace Goldline.Game.Bridge;

/// <summary>The names of the host application's operations.</summary>
public static class ClientIde
{
    public static readonly string Interstitial = "ADInterstitial";
    /// <summary>
    /// ClientIdeSystem compares a call's name with this and TestVideo; only a match stores the bool
    /// callback on the receiver, for callMsg or callFail to answer.
    /// </summary>
    public static readonly string Video = "ADShowVideo";
    public static readonly string NativeNt = "ADShowNativeNt";
    public static readonly string Native = "ADShowNative";
    public static readonly string iconNative = "showIconNavtive";
    public static readonly string HideNative = "ADHideNative";
    public static readonly string Quit = "ADShowQuit";
    public static readonly string MoreExciting = "ADShowMoreExciting";
    public static readonly string Yscl = "YinSiZhengCe";
    public static readonly string Alert = "ADShowAlert";
    public static readonly string Toast = "ADShowTost";
    public static readonly string TestNative = "TestADShowNative";
    public static readonly string TestInterstitial = "TestADInterstitial";
    /// <summary>
    /// Must stay equal to TestPrefix + Video: a test call builds "Test" + "ADShowVideo", and
    /// without a match its callback would be dropped.
    /// </summary>
    public static readonly string TestVideo = "TestADShowVideo";
    public static readonly string Ready = "onReady";
    public static readonly string ChannelInfo = "onChannelInfo";
    public static readonly string Logout = "onLogout";
    public static readonly string ABPath = "onAbPath";

    /// <summary>Put in front of an operation's name to address the host's test variant.</summary>
    public const string TestPrefix = "Test";
}

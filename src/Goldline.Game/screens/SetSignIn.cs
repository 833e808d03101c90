namespace Goldline.Game.Screens;

/// <summary>Listens to the sign-in panel's event and writes one line per sign-in, e.g. "第 3 天补签成功".</summary>
public class SetSignIn : Behaviour
{
    public void onShow(int value, bool isSignIn)
        => Debug.Log("第 " + value + " 天" + (isSignIn ? "签到" : "补签") + "成功");
}

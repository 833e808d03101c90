namespace Goldline.Game.Bridge;

/// <summary>
/// The entry to the advertisement icon: visible only when the channel allows it (the receiver's
/// <c>showAdIcon</c>, as the host last sent it). A tap asks the host for an icon advertisement.
/// </summary>
public class AdShowIcon : Behaviour
{
    protected override void Start()
    {
        var receiver = ClientIdeMessage.Live;
        if (receiver is null)
        {
            Debug.LogError("没有 ClientIdeMessage，广告图标入口保持原样");
            return;
        }
        GameObject.SetActive(receiver.showAdIcon);
    }

    public void ChengeShow(bool show) => GameObject.SetActive(show);

    /// <summary>Asks the host for an icon advertisement.</summary>
    public void OnClick() => ClientIdeSystem.Control(ClientIde.iconNative, "");
}

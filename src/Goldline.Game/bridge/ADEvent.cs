using Goldline.Game.Core;

namespace Goldline.Game.Bridge;

/// <summary>
/// A menu's channel-dependent entries: the privacy-policy button, the more-games button and the
/// customer-service mail line. When created it asks the host for the channel information and then shows
/// each entry only where the channel has it; until the answer comes they stay as authored.
/// </summary>
public class ADEvent : Behaviour
{
    /// <summary>The mail line (its text shows "客服邮箱:" and the address).</summary>
    public GameObject? Email;
    public GameObject? MoreGame;
    public GameObject? YsclBtn;

    protected override void Awake() => ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj channel) => Apply(channel));

    private void Apply(ChannelObj channel)
    {
        // The menu may have closed before the host answered.
        if (!this.IsAlive()) return;
        if (YsclBtn.IsAlive()) YsclBtn.SetActive(channel.ysclBtn);
        if (MoreGame.IsAlive()) MoreGame.SetActive(channel.moreGames);
        // An icon entry on the same menu started before this answer came: it follows it too.
        foreach (var entry in GameObject.GetComponentsInChildren<AdShowIcon>(includeInactive: true)) entry.ChengeShow(channel.showAdIcon);
        if (!Email.IsAlive()) return;
        Email.SetActive(channel.showMail);
        var text = Email.GetComponentInChildren<Text>(includeInactive: true);
        text.SetText(GameText.Tr("menu.mail", channel.mail));
    }

    public void More() => ClientIdeSystem.Control(ClientIde.MoreExciting, "");

    public void yinsi() => ClientIdeSystem.Control(ClientIde.Yscl, "");
}

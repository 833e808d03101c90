namespace Goldline.Game.Bridge;

/// <summary>The channel settings handed to a channel-information callback.</summary>
public class ChannelObj
{
    public ChannelObj(Channel initChannel, Platform platform, string mail, bool moreGames, bool ysclBtn, bool showMail, bool showAdIcon, bool showLogout, bool showExit)
    {
        this.initChannel = initChannel;
        this.platform = platform;
        this.mail = mail;
        this.moreGames = moreGames;
        this.ysclBtn = ysclBtn;
        this.showMail = showMail;
        this.showAdIcon = showAdIcon;
        this.showLogout = showLogout;
        this.showExit = showExit;
    }

    public Channel initChannel { get; set; }

    /// <summary>Customer-service mail address.</summary>
    public string mail { get; set; }

    /// <summary>Show the more-games button.</summary>
    public bool moreGames { get; set; }

    /// <summary>Show the privacy-policy button.</summary>
    public bool ysclBtn { get; set; }

    /// <summary>Show the customer-service mail line.</summary>
    public bool showMail { get; set; }

    /// <summary>Show the advertisement icon entry.</summary>
    public bool showAdIcon { get; set; }

    public bool showLogout { get; set; }

    public bool showExit { get; set; }

    public Platform platform { get; set; }
}

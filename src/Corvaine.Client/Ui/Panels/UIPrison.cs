using Corvaine.Client.Services;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The prison: while jailed, the time left, the bribe price, the bribe button and the escape through a rewarded video.</summary>
public sealed class UIPrison(UiContext context) : IPanelModel
{
    /// <summary>Whether the jail figures and both buttons show: exactly while the mirror is jailed.</summary>
    public bool jailedVisible;

    /// <summary>The jail time left, h:m:s.</summary>
    public string jailFinishTime = "";

    /// <summary>The bribe price.</summary>
    public string moneyText = "";

    /// <summary>Whether an escape can be offered: only where the advertising service runs.</summary>
    public bool escapeInteractable;

    /// <summary>Jailed or free, in words.</summary>
    public string statusText = "";

    /// <summary>Why the escape is greyed out, or nothing while it is offered.</summary>
    public string escapeNote = "";

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        jailedVisible = mirror.bJailed;
        escapeInteractable = context.ads != null;
        statusText = context.T(jailedVisible ? "Jailed" : "notJailed");
        escapeNote = jailedVisible && !escapeInteractable ? context.T("cardNoVideo") : "";
        if (!jailedVisible)
        {
            return;
        }
        double remaining = Math.Max(0, (mirror.jailFinishTime - context.gameManager.ServerTime).TotalSeconds);
        jailFinishTime = UIUtils.Duration(remaining);
        moneyText = FigureText.Grouped(context, mirror.GetBribeMoney());
    }

    /// <summary>The bribe button.</summary>
    public void GiveABribe() => context.Send((client, _) => client.GiveABribeRequest());

    /// <summary>The escape button: asks whether to watch a video; yes asks the advertising service for the prison video, which sends the escape when it rewards.</summary>
    public void TryEscape()
    {
        if (context.Mirror == null || context.ads is not { } ads)
        {
            return;
        }
        var popup = context.popup;
        popup.ShowQuestion(context.T("Info"), context.T("showRewardedAdPrison"), context.T("YES"), () =>
        {
            popup.Hide();
            ads.ShowRewardedAds(rewardedAdsTypes.prison);
        }, context.T("NO"), popup.Hide);
    }
}

using Corvaine.Client.Services.StandIn;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The full-window overlay of a stand-in video: a countdown and a close button that ends it early without its reward.</summary>
public sealed class UIVideoOverlay(UiContext context, StandInAdvertisingSdk sdk) : IPanelModel
{
    /// <summary>Whether a video is on screen.</summary>
    public bool visible;

    /// <summary>The title: a rewarded video or an advertisement.</summary>
    public string title = "";

    /// <summary>What the countdown says.</summary>
    public string countdownText = "";

    /// <summary>The close button's label.</summary>
    public string closeText = "";

    /// <summary>How far the video has played, 0 to 1.</summary>
    public float progress;

    /// <inheritdoc />
    public void Update()
    {
        var playing = sdk.Playing;
        visible = playing is { Ended: false };
        if (playing == null || !visible)
        {
            return;
        }
        double remaining = playing.Remaining(sdk.Time.GetUtcNow());
        title = context.T(playing.rewarded ? "adRewardedTitle" : "adTitle");
        countdownText = context.T("adCountdown").Replace("{seconds}", FigureText.Grouped(context, (long)Math.Ceiling(remaining)), StringComparison.Ordinal);
        closeText = context.T("adClose");
        progress = playing.length > 0 ? (float)(1 - remaining / playing.length) : 1f;
    }

    /// <summary>The close button.</summary>
    public void Close() => sdk.Playing?.Close();
}

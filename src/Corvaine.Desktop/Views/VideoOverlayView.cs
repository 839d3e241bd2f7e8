/*
 * Covers the window with a dark panel while the model says a video is showing. The constructor
 * builds a centred column of title, countdown and progress, plus a close button in the top right
 * corner that calls the model. Sync is the only place that shows or hides the panel, so closing
 * takes effect on screen when the model's visible flag has changed and Sync runs again.
 */
using Corvaine.Client.Ui.Panels;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The stand-in video drawn over the whole window: title, countdown, progress and the close button.</summary>
public sealed class VideoOverlayView : IPanelView
{
    private readonly UIVideoOverlay model;
    private readonly Label title;
    private readonly Label countdown;
    private readonly HorizontalProgressBar progress;
    private readonly Button close;

    /// <summary>A view of <paramref name="model"/>.</summary>
    public VideoOverlayView(WidgetKit kit, UIVideoOverlay model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.model = model;
        title = kit.Heading();
        title.HorizontalAlignment = HorizontalAlignment.Center;
        countdown = kit.Figure(color: Theme.Accent);
        countdown.HorizontalAlignment = HorizontalAlignment.Center;
        progress = new HorizontalProgressBar
        {
            Width = kit.Theme.Px(420),
            Height = kit.Theme.Px(10),
            Minimum = 0,
            Maximum = 1,
            Filler = Theme.Brush(Theme.Accent),
            Background = Theme.Brush(Theme.Card),
            HorizontalAlignment = HorizontalAlignment.Center,
        };
        // The click goes only to the model; the view does not hide itself here.
        close = kit.Button("", model.Close);
        close.HorizontalAlignment = HorizontalAlignment.Right;
        close.VerticalAlignment = VerticalAlignment.Top;
        close.Margin = new Thickness(kit.Theme.Px(16));
        var centre = kit.Column(18);
        centre.HorizontalAlignment = HorizontalAlignment.Center;
        centre.VerticalAlignment = VerticalAlignment.Center;
        centre.Widgets.Add(title);
        centre.Widgets.Add(countdown);
        centre.Widgets.Add(progress);
        // Starts hidden, so the overlay does not cover the window before the first Sync.
        var root = new Panel { Background = Theme.Brush(new Color(0x05, 0x06, 0x08)), Visible = false };
        root.Widgets.Add(centre);
        // Added after the centre column, so the button is drawn on top where the two overlap in a
        // small window.
        root.Widgets.Add(close);
        Root = root;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public Client.Ui.IPanelModel? Model => model;

    /// <summary>The close button, for the window's layout file.</summary>
    public Widget CloseButton => close;

    /// <inheritdoc />
    public void Sync()
    {
        // Visibility is set before the early return below; the other way round, a closed overlay
        // would stay on screen.
        WidgetKit.Show(Root, model.visible);
        // While hidden, the texts and progress keep their old values; they are refreshed in the
        // same call that shows the panel again, so no stale countdown appears.
        if (!model.visible)
        {
            return;
        }
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(countdown, model.countdownText);
        // Held to the bar's 0 to 1 range, so a progress of 1.05 draws as full.
        progress.Value = Math.Clamp(model.progress, 0f, 1f);
        WidgetKit.Set(WidgetKit.LabelOf(close), model.closeText);
    }
}

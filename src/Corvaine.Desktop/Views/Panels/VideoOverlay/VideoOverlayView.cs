/*
 * Builds a near-black panel, hidden at first, with a centred column of title, countdown and
 * progress bar and a close button in the top right corner. Sync polls the model: it shows or hides
 * the panel and, only while the model is visible, copies its texts and progress into the widgets.
 * The close button calls the model's Close and touches no widget, so the panel disappears at the
 * first Sync that finds the model no longer visible.
 */
using Corvaine.Client.Ui.Panels;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.VideoOverlay;

/// <summary>The stand-in video drawn over the whole window: title, countdown, progress and the close button.</summary>
public sealed class VideoOverlayView : IPanelView
{
    private readonly UIVideoOverlay _model;
    private readonly Label _title;
    private readonly Label _countdown;
    private readonly HorizontalProgressBar _progress;
    private readonly Button _close;

    /// <summary>A view of <paramref name="model"/>.</summary>
    public VideoOverlayView(WidgetKit kit, UIVideoOverlay model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _model = model;
        _title = kit.Heading();
        _title.HorizontalAlignment = HorizontalAlignment.Center;
        _countdown = kit.Figure(color: Theme.Accent);
        _countdown.HorizontalAlignment = HorizontalAlignment.Center;
        _progress = new HorizontalProgressBar
        {
            Width = kit.Theme.Px(420),
            Height = kit.Theme.Px(10),
            Minimum = 0,
            Maximum = 1,
            Filler = Theme.Brush(Theme.Accent),
            Background = Theme.Brush(Theme.Card),
            HorizontalAlignment = HorizontalAlignment.Center,
        };
        // Made without a caption; Sync writes closeText into its label.
        _close = kit.Button("", model.Close);
        // Padding of its own corner rather than a margin, so the button's place on screen is where it is drawn.
        var corner = new HorizontalStackPanel
        {
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Top,
            Padding = new Thickness(kit.Theme.Px(16)),
        };
        corner.Widgets.Add(_close);
        var centre = kit.Column(18);
        centre.HorizontalAlignment = HorizontalAlignment.Center;
        centre.VerticalAlignment = VerticalAlignment.Center;
        centre.Widgets.Add(_title);
        centre.Widgets.Add(_countdown);
        centre.Widgets.Add(_progress);
        var root = new Panel { Background = Theme.Brush(new Color(0x05, 0x06, 0x08)), Visible = false };
        root.Widgets.Add(centre);
        // Added after the centred column, so the button is drawn on top where a small window makes
        // the two overlap.
        root.Widgets.Add(corner);
        Root = root;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>The close button, for the window's layout file.</summary>
    public Widget CloseButton => _close;

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Show(Root, _model.visible);
        // A hidden overlay keeps its old texts. They are replaced in the same call that shows it
        // again, so they are not seen.
        if (!_model.visible)
        {
            return;
        }
        WidgetKit.Set(_title, _model.title);
        WidgetKit.Set(_countdown, _model.countdownText);
        // Held to the bar's Minimum and Maximum: a progress of 1.2 draws a full bar, -0.1 an empty
        // one.
        _progress.Value = Math.Clamp(_model.progress, 0f, 1f);
        WidgetKit.Set(WidgetKit.LabelOf(_close), _model.closeText);
    }
}

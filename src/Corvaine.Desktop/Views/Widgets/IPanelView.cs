using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>A panel's view: its widgets, filled from the panel's model every frame.</summary>
public interface IPanelView
{
    /// <summary>The view's root widget.</summary>
    Widget Root { get; }

    /// <summary>Copies the model's state into the widgets; called every frame while the view is shown.</summary>
    void Sync();

    /// <summary>Escape: closes an overlay the panel shows over itself (its help), the topmost thing on screen.</summary>
    /// <returns>Whether one was closed.</returns>
    bool CloseOverlay() => false;

    /// <summary>Widgets of the panel named for the window's layout file (tests press them with real input).</summary>
    IEnumerable<(string name, Widget widget)> Probes => [];
}

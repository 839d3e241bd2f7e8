namespace Corvaine.Client.Ui.Shell;

/// <summary>A menu button that shows the active picture while it is the last one pressed.</summary>
/// <param name="panel">The panel the button opens.</param>
/// <param name="label">The term key of its label.</param>
public sealed class UITopMenuButton(UiPanel panel, string label)
{
    /// <summary>The panel the button opens.</summary>
    public UiPanel panel = panel;

    /// <summary>The term key of the button's label.</summary>
    public string label = label;

    /// <summary>Whether the button shows the active picture instead of its start picture.</summary>
    public bool active;

    /// <summary>Whether the button carries a marker of something new behind it (unread mail).</summary>
    public bool marked;

    /// <summary>Gives the button its start picture back.</summary>
    public void RefreshSprite() => active = false;
}

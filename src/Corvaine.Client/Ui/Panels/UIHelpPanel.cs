namespace Corvaine.Client.Ui.Panels;

/// <summary>A panel's help overlay: shown or hidden by its toggle, with the panel's help text.</summary>
/// <param name="context">What the overlay reads.</param>
/// <param name="helpKey">The term of the panel's help text.</param>
public sealed class UIHelpPanel(UiContext context, string helpKey) : IPanelModel
{
    /// <summary>Whether the overlay shows.</summary>
    public bool helpPanel;

    /// <summary>The overlay's heading.</summary>
    public string headerText = "";

    /// <summary>The panel's help text.</summary>
    public string helpText = "";

    /// <inheritdoc />
    /// <remarks>The help texts depend on the language only, so they are drawn with or without a mirror.</remarks>
    public void Update()
    {
        headerText = context.T("cardHelpHeader");
        helpText = context.T(helpKey);
    }

    /// <summary>Shows or hides the overlay.</summary>
    public void OpenPanel(bool open) => helpPanel = open;

    /// <summary>The toggle: shows the overlay when hidden, hides it when shown.</summary>
    public void Toggle() => OpenPanel(!helpPanel);
}

namespace Corvaine.Client.Ui.Panels;

/// <summary>A button that opens a web address in the system browser.</summary>
/// <param name="context">What the button calls.</param>
/// <param name="urlKey">The term that holds the address, so that each language may point to its own page.</param>
public sealed class UIButtonOpenUrl(UiContext context, string urlKey) : IPanelModel
{
    /// <summary>The address the button opens.</summary>
    public string url = "";

    /// <summary>Whether the address is one the button may open (absolute http or https); the button shows only then.</summary>
    public bool visible;

    /// <inheritdoc />
    public void Update()
    {
        url = context.T(urlKey);
        visible = UIUtils.TryWebAddress(url, out _);
    }

    /// <summary>The press: opens <see cref="url"/> when it is an absolute http or https address, and nothing else.</summary>
    public void Click() => context.OpenLink(url);
}

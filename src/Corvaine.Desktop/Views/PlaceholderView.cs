using Corvaine.Client.Ui;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>A menu panel whose body is not drawn yet: its title and hint only.</summary>
public sealed class PlaceholderView : IPanelView
{
    private readonly UiContext context;
    private readonly string titleKey;
    private readonly string hintKey;
    private readonly Label title;
    private readonly Label hint;

    /// <summary>A panel titled by the term <paramref name="titleKey"/> with the hint <paramref name="hintKey"/>.</summary>
    public PlaceholderView(WidgetKit kit, UiContext context, string titleKey, string hintKey)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.context = context;
        this.titleKey = titleKey;
        this.hintKey = hintKey;
        title = kit.Heading();
        hint = kit.Hint();
        Root = kit.Frame(title, hint, new Panel());
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, context.T(titleKey));
        WidgetKit.Set(hint, context.T(hintKey));
    }
}

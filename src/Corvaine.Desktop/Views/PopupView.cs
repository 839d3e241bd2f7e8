using Corvaine.Client.Popups;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The general dialog: centred over a dimmed backdrop, with its header, text and up to two buttons.</summary>
public class PopupView : IPanelView
{
    private readonly CGUIPopUp model;
    private readonly Label header;
    private readonly Label description;
    private readonly Button yes;
    private readonly Button no;

    /// <summary>The dialog's box inside the backdrop, for views that add to it.</summary>
    protected VerticalStackPanel Box { get; }

    /// <summary>A view of <paramref name="model"/>.</summary>
    public PopupView(WidgetKit kit, CGUIPopUp model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.model = model;
        header = kit.Heading();
        header.HorizontalAlignment = HorizontalAlignment.Center;
        description = kit.Text();
        description.Wrap = true;
        description.HorizontalAlignment = HorizontalAlignment.Center;
        description.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        yes = kit.Button("", () => model.YesButton.Click(), primary: true);
        no = kit.Button("", () => model.NoButton.Click());
        var buttons = kit.Row(16);
        buttons.HorizontalAlignment = HorizontalAlignment.Center;
        buttons.Widgets.Add(yes);
        buttons.Widgets.Add(no);

        Box = kit.Column(14);
        Box.Width = kit.Theme.Px(460);
        Box.Padding = new Thickness(kit.Theme.Px(24));
        Box.HorizontalAlignment = HorizontalAlignment.Center;
        Box.VerticalAlignment = VerticalAlignment.Center;
        Box.Background = Theme.Brush(Theme.Panel);
        Box.Border = Theme.Brush(Theme.Accent);
        Box.BorderThickness = new Thickness(1);
        Box.Widgets.Add(header);
        Box.Widgets.Add(description);
        Box.Widgets.Add(buttons);

        var backdrop = new Panel { Background = Theme.Brush(Theme.Backdrop), Visible = false };
        backdrop.Widgets.Add(Box);
        Root = backdrop;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>The yes and no buttons by name, for the window's layout file.</summary>
    public IEnumerable<(string name, Widget widget)> Buttons => [("yes", yes), ("no", no)];

    /// <summary>Whether the dialog is shown.</summary>
    public bool Shown => model.panelVisible;

    /// <summary>Escape: presses the no button of a question or the only button of an information box.</summary>
    /// <returns>Whether a button was pressed.</returns>
    public bool PressEscape()
    {
        if (!model.panelVisible)
        {
            return false;
        }
        if (model.NoButton.visible)
        {
            model.NoButton.Click();
            return true;
        }
        if (model.YesButton.visible)
        {
            model.YesButton.Click();
            return true;
        }
        return false;
    }

    /// <summary>Enter: presses the yes button when it shows.</summary>
    /// <returns>Whether a button was pressed.</returns>
    public bool PressEnter()
    {
        if (model.panelVisible && model.YesButton.visible)
        {
            model.YesButton.Click();
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    public virtual void Sync()
    {
        WidgetKit.Show(Root, model.panelVisible);
        if (!model.panelVisible)
        {
            return;
        }
        WidgetKit.Set(header, model.Header);
        WidgetKit.Show(header, model.headerVisible);
        WidgetKit.Set(description, model.Description);
        WidgetKit.Show(description, model.descriptionVisible);
        WidgetKit.Set(WidgetKit.LabelOf(yes), model.YesButtonText);
        WidgetKit.Show(yes, model.YesButton.visible);
        WidgetKit.Set(WidgetKit.LabelOf(no), model.NoButtonText);
        WidgetKit.Show(no, model.NoButton.visible);
    }
}

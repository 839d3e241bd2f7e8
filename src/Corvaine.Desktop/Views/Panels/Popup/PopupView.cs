using Corvaine.Client.Popups;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Popup;

/// <summary>The general dialog: centred over a dimmed backdrop, with its header, text, a picture when it has one (a lost fight's) and up to two buttons.</summary>
public class PopupView : IPanelView
{
    private readonly CGUIPopUp _model;
    private readonly WidgetKit _kit;
    private readonly Image _picture;
    private readonly Label _header;
    private readonly Label _description;
    private readonly Button _yes;
    private readonly Button _no;

    /// <summary>The dialog's box inside the backdrop, for views that add to it.</summary>
    protected VerticalStackPanel Box { get; }

    /// <summary>A view of <paramref name="model"/>.</summary>
    public PopupView(WidgetKit kit, CGUIPopUp model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _model = model;
        _kit = kit;
        _header = kit.Heading();
        _header.HorizontalAlignment = HorizontalAlignment.Center;
        _description = kit.Text();
        _description.Wrap = true;
        _description.HorizontalAlignment = HorizontalAlignment.Center;
        _description.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        _yes = kit.Button("", () => model.YesButton.Click(), primary: true);
        _no = kit.Button("", () => model.NoButton.Click());
        // The gap is the second button's margin, so that a lone button stands in the middle.
        var buttons = kit.Row(0);
        _no.Margin = new Thickness(kit.Theme.Px(16), 0, 0, 0);
        buttons.HorizontalAlignment = HorizontalAlignment.Center;
        buttons.Widgets.Add(_yes);
        buttons.Widgets.Add(_no);

        Box = kit.Column(14);
        Box.Width = kit.Theme.Px(460);
        Box.Padding = new Thickness(kit.Theme.Px(24));
        Box.HorizontalAlignment = HorizontalAlignment.Center;
        Box.VerticalAlignment = VerticalAlignment.Center;
        Box.Background = Theme.Brush(Theme.Panel);
        Box.Border = Theme.Brush(Theme.Accent);
        Box.BorderThickness = new Thickness(1);
        Box.Widgets.Add(_header);
        Box.Widgets.Add(_description);
        _picture = kit.Picture(96);
        _picture.HorizontalAlignment = HorizontalAlignment.Center;
        _picture.Visible = false;
        Box.Widgets.Add(_picture);
        Box.Widgets.Add(buttons);

        var backdrop = new Panel { Background = Theme.Brush(Theme.Backdrop), Visible = false };
        backdrop.Widgets.Add(Box);
        // A click beside the box is the way out without choosing, as Escape is.
        backdrop.TouchUp += (_, _) =>
        {
            if (!Box.IsMouseInside)
            {
                model.Dismiss();
            }
        };
        Root = backdrop;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>The yes and no buttons by name, for the window's layout file.</summary>
    public IEnumerable<(string name, Widget widget)> Buttons => [("yes", _yes), ("no", _no), ("box", Box)];

    /// <summary>Whether the dialog is shown.</summary>
    public bool Shown => _model.panelVisible;

    /// <summary>Escape: the dialog's way out without choosing (see <see cref="CGUIPopUp.Dismiss"/>).</summary>
    /// <returns>Whether the dialog reacted.</returns>
    public bool PressEscape() => _model.Dismiss();

    /// <summary>Enter: presses the yes button when it shows.</summary>
    /// <returns>Whether a button was pressed.</returns>
    public bool PressEnter()
    {
        if (_model.panelVisible && _model.YesButton.visible)
        {
            _model.YesButton.Click();
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    public virtual void Sync()
    {
        WidgetKit.Show(Root, _model.panelVisible);
        if (!_model.panelVisible)
        {
            return;
        }
        WidgetKit.Set(_header, _model.Header);
        WidgetKit.Show(_header, _model.headerVisible);
        WidgetKit.Set(_description, _model.Description);
        WidgetKit.Show(_description, _model.descriptionVisible);
        _kit.SetPicture(_picture, _model.picture);
        WidgetKit.Show(_picture, _model.picture != null);
        WidgetKit.Set(WidgetKit.LabelOf(_yes), _model.YesButtonText);
        WidgetKit.Show(_yes, _model.YesButton.visible);
        WidgetKit.Set(WidgetKit.LabelOf(_no), _model.NoButtonText);
        WidgetKit.Show(_no, _model.NoButton.visible);
    }
}

using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.CharacterName;

/// <summary>The character-name form.</summary>
public sealed class CharacterNameView : IPanelView, IKeyboardForm
{
    private readonly UIManager _shell;
    private readonly UiContext _context;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly TextBox _name;
    private readonly Button _submit;

    /// <summary>A view of the shell's name form.</summary>
    public CharacterNameView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _shell = shell;
        _context = context;
        _title = kit.Heading();
        _hint = kit.Hint();
        _name = Focus.Add(kit.Input());
        _name.TextChangedByUser += (_, _) => shell.CharacterNameSet = _name.Text ?? "";
        _submit = Focus.Add(kit.Button("", shell.SetCharacterName, primary: true));
        var box = kit.Column(12);
        box.Padding = new Thickness(kit.Theme.Px(32));
        box.Background = Theme.Brush(Theme.Panel);
        box.HorizontalAlignment = HorizontalAlignment.Center;
        box.VerticalAlignment = VerticalAlignment.Center;
        box.Widgets.Add(_title);
        box.Widgets.Add(_hint);
        box.Widgets.Add(_name);
        box.Widgets.Add(_submit);
        box.Border = Theme.Brush(Theme.Accent);
        box.BorderThickness = new Thickness(1);
        // The form can open over the login panel (a login without a name keeps it): the backdrop puts the form in front.
        var root = new Panel { Background = Theme.Brush(Theme.Backdrop) };
        root.Widgets.Add(box);
        Root = root;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public FocusRing Focus { get; } = new();

    /// <inheritdoc />
    public Widget? FirstField => _name;

    /// <inheritdoc />
    public int Openings => _shell.formsShown;

    /// <inheritdoc />
    public bool Enter(Widget? focused)
    {
        if (focused == _name || focused == _submit)
        {
            _shell.SetCharacterName();
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(_title, _context.T("characterNameTitle"));
        WidgetKit.Set(_hint, _context.T("characterNameHint"));
        WidgetKit.Set(WidgetKit.LabelOf(_submit), _context.T("characterNameButton"));
        WidgetKit.Set(_name, _shell.CharacterNameSet);
    }
}

/*
 * Builds the form that asks for a character name and keeps it in step with the shell. The
 * constructor wires the widgets once. From then on typing copies the text into
 * shell.CharacterNameSet, and Sync copies that property back together with the translated texts.
 * The button and Enter both end in shell.SetCharacterName, which takes no argument, so the typed
 * text has to be in the shell before it runs.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The character-name form.</summary>
public sealed class CharacterNameView : IPanelView, IKeyboardForm
{
    private readonly UIManager shell;
    private readonly UiContext context;
    private readonly Label title;
    private readonly Label hint;
    private readonly TextBox name;
    private readonly Button submit;

    /// <summary>A view of the shell's name form.</summary>
    public CharacterNameView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.shell = shell;
        this.context = context;
        title = kit.Heading();
        hint = kit.Hint();
        name = Focus.Add(kit.Input());
        // Raised for the player's own edits, not for text assigned in code, so the write in Sync
        // does not come back through this handler.
        name.TextChangedByUser += (_, _) => shell.CharacterNameSet = name.Text ?? "";
        submit = Focus.Add(kit.Button("", shell.SetCharacterName, primary: true));
        var box = kit.Column(12);
        box.Padding = new Thickness(kit.Theme.Px(32));
        box.Background = Theme.Brush(Theme.Panel);
        box.HorizontalAlignment = HorizontalAlignment.Center;
        box.VerticalAlignment = VerticalAlignment.Center;
        box.Widgets.Add(title);
        box.Widgets.Add(hint);
        box.Widgets.Add(name);
        box.Widgets.Add(submit);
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
    public Widget? FirstField => name;

    /// <inheritdoc />
    public int Openings => shell.formsShown;

    /// <inheritdoc />
    public bool Enter(Widget? focused)
    {
        // Enter submits from the field or the button; with the focus anywhere else nothing is sent
        // and false goes back to the caller.
        if (focused == name || focused == submit)
        {
            shell.SetCharacterName();
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, context.T("characterNameTitle"));
        WidgetKit.Set(hint, context.T("characterNameHint"));
        WidgetKit.Set(WidgetKit.LabelOf(submit), context.T("characterNameButton"));
        // The shell's value wins over the field, so a name changed or cleared there replaces what
        // is shown.
        WidgetKit.Set(name, shell.CharacterNameSet);
    }
}

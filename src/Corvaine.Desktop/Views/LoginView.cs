/*
 * Shows the login form, the registration form and a row of language buttons, with the shell
 * holding the state behind them. Typing writes each field's text into the shell, and Sync writes
 * the shell's values back into the fields, so values the shell changes itself also appear. The
 * buttons and the Enter key lead to the same two shell methods, Login and Register. Texts that
 * depend on the language are set in Sync and not in the constructor, so a language change shows
 * with the next Sync.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The login and registration panel with remember-me and the language choice.</summary>
public sealed class LoginView : IPanelView, IKeyboardForm
{
    private readonly UIManager shell;
    private readonly UiContext context;
    private readonly Label title;
    private readonly Label hint;
    private readonly Label loginHeading;
    private readonly Label registerHeading;
    /// <summary>
    /// Caption fills this during construction, and Sync walks it to translate the field captions.
    /// </summary>
    private readonly List<(Label label, string key)> captions = new();
    private readonly TextBox loginMail;
    private readonly TextBox loginPassword;
    private readonly CheckButton rememberMe;
    private readonly Label rememberMeLabel;
    private readonly Button login;
    private readonly TextBox registerMail;
    private readonly TextBox registerMailRe;
    private readonly TextBox registerPassword;
    private readonly TextBox registerPasswordRe;
    private readonly Button register;
    /// <summary>
    /// Keeps each button with its code, so that Sync can mark the current language.
    /// </summary>
    private readonly List<(Button button, string code)> languages = new();

    /// <summary>A view of the shell's forms.</summary>
    public LoginView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.shell = shell;
        this.context = context;
        // The heading is fixed text in every language, so Sync leaves it alone.
        title = kit.Heading("Corvaine");
        title.HorizontalAlignment = HorizontalAlignment.Center;
        hint = kit.Hint();
        hint.HorizontalAlignment = HorizontalAlignment.Center;

        // Focus.Add hands back the widget it is given, so creating a field and registering it fit
        // in one statement. The calls follow the order on screen, login fields first and
        // registration after them.
        loginMail = Focus.Add(kit.Input(hint: "name@example.com"));
        // Reacts to the user's edits, not to text set by Sync, so refreshing a field does not echo
        // back into the shell. A null text is stored as an empty string.
        loginMail.TextChangedByUser += (_, _) => shell.LoginMail = loginMail.Text ?? "";
        loginPassword = Focus.Add(kit.Input(password: true));
        loginPassword.TextChangedByUser += (_, _) => shell.LoginPassword = loginPassword.Text ?? "";
        rememberMeLabel = kit.Text();
        rememberMe = Focus.Add(new CheckButton { Content = rememberMeLabel });
        // Unlike the text fields, this event also fires when Sync sets the box. The handler then
        // stores the value the shell already has, so nothing changes.
        rememberMe.IsCheckedChanged += (_, _) => shell.rememberMeToggle = rememberMe.IsChecked;
        // Created without a caption; Sync fills in the translated one.
        login = Focus.Add(kit.Button("", shell.Login, primary: true));

        registerMail = Focus.Add(kit.Input(hint: "name@example.com"));
        registerMail.TextChangedByUser += (_, _) => shell.RegisterMail = registerMail.Text ?? "";
        registerMailRe = Focus.Add(kit.Input());
        registerMailRe.TextChangedByUser += (_, _) => shell.RegisterMailRe = registerMailRe.Text ?? "";
        registerPassword = Focus.Add(kit.Input(password: true));
        registerPassword.TextChangedByUser += (_, _) => shell.RegisterPassword = registerPassword.Text ?? "";
        registerPasswordRe = Focus.Add(kit.Input(password: true));
        registerPasswordRe.TextChangedByUser += (_, _) => shell.RegisterPasswordRe = registerPasswordRe.Text ?? "";
        register = Focus.Add(kit.Button("", shell.Register, primary: true));

        var loginColumn = kit.Column(8);
        loginHeading = kit.Figure();
        loginColumn.Widgets.Add(loginHeading);
        // Caption creates the label and also registers it for translation. A label added directly
        // would stay blank.
        loginColumn.Widgets.Add(Caption(kit, "loginMail"));
        loginColumn.Widgets.Add(loginMail);
        loginColumn.Widgets.Add(Caption(kit, "loginPassword"));
        loginColumn.Widgets.Add(loginPassword);
        loginColumn.Widgets.Add(rememberMe);
        loginColumn.Widgets.Add(login);

        var registerColumn = kit.Column(8);
        registerHeading = kit.Figure();
        registerColumn.Widgets.Add(registerHeading);
        registerColumn.Widgets.Add(Caption(kit, "registerMail"));
        registerColumn.Widgets.Add(registerMail);
        registerColumn.Widgets.Add(Caption(kit, "registerMailRe"));
        registerColumn.Widgets.Add(registerMailRe);
        registerColumn.Widgets.Add(Caption(kit, "registerPassword"));
        registerColumn.Widgets.Add(registerPassword);
        registerColumn.Widgets.Add(Caption(kit, "registerPasswordRe"));
        registerColumn.Widgets.Add(registerPasswordRe);
        registerColumn.Widgets.Add(register);

        var columns = kit.Row(48);
        columns.Widgets.Add(loginColumn);
        columns.Widgets.Add(registerColumn);

        var languageRow = kit.Row(8);
        languageRow.HorizontalAlignment = HorizontalAlignment.Center;
        // One button for each language the terms offer. The name is read here once, so it stays
        // the same when another language is chosen.
        foreach (string code in context.terms.Languages)
        {
            string chosen = code;
            // Goes through the shell; the view changes no text here and picks up the result in
            // Sync. These buttons are not added to Focus.
            var button = kit.Button(context.terms.LanguageName(code), () => shell.SetLanguage(chosen));
            languages.Add((button, code));
            languageRow.Widgets.Add(button);
        }

        var box = kit.Column(16);
        box.Padding = new Thickness(kit.Theme.Px(32));
        box.Background = Theme.Brush(Theme.Panel);
        box.HorizontalAlignment = HorizontalAlignment.Center;
        box.VerticalAlignment = VerticalAlignment.Center;
        box.Widgets.Add(title);
        box.Widgets.Add(hint);
        box.Widgets.Add(columns);
        box.Widgets.Add(languageRow);
        // The outer panel gives the box an area to be centred in.
        var root = new Panel();
        root.Widgets.Add(box);
        Root = root;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public FocusRing Focus { get; } = new();

    /// <summary>The language buttons with the code each one chooses.</summary>
    public IReadOnlyList<(Button button, string code)> Languages => languages;

    /// <inheritdoc />
    public Widget? FirstField => loginMail;

    /// <inheritdoc />
    public int Openings => shell.formsShown;

    /// <inheritdoc />
    public bool Enter(Widget? focused)
    {
        // The check box and the button count as part of the form, so Enter on "remember me" logs
        // in and does not toggle the box. The shell already has the typed values, since the fields
        // pass on every edit.
        if (focused == loginMail || focused == loginPassword || focused == rememberMe || focused == login)
        {
            shell.Login();
            return true;
        }
        // Any registration field submits, even while others are still empty; this view does no
        // checking of its own.
        if (focused == registerMail || focused == registerMailRe || focused == registerPassword || focused == registerPasswordRe || focused == register)
        {
            shell.Register();
            return true;
        }
        // Reached when nothing has the focus or the focused widget belongs to neither form. False
        // tells the caller that Enter was not used here.
        return false;
    }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(hint, context.T("loginHint"));
        WidgetKit.Set(loginHeading, context.T("loginHeading"));
        WidgetKit.Set(registerHeading, context.T("registerHeading"));
        // Keys stay fixed while the looked-up text follows the current language.
        foreach (var (label, key) in captions)
        {
            WidgetKit.Set(label, context.T(key));
        }
        WidgetKit.Set(rememberMeLabel, context.T("rememberMe"));
        WidgetKit.Set(WidgetKit.LabelOf(login), context.T("loginButton"));
        WidgetKit.Set(WidgetKit.LabelOf(register), context.T("registerButton"));
        // The shell's value wins over what the field shows. An edit reaches the shell through the
        // change handler first, so typed text survives this step.
        WidgetKit.Set(loginMail, shell.LoginMail);
        WidgetKit.Set(loginPassword, shell.LoginPassword);
        // Assigned only on a difference, which avoids needless change events.
        if (rememberMe.IsChecked != shell.rememberMeToggle)
        {
            rememberMe.IsChecked = shell.rememberMeToggle;
        }
        WidgetKit.Set(registerMail, shell.RegisterMail);
        WidgetKit.Set(registerMailRe, shell.RegisterMailRe);
        WidgetKit.Set(registerPassword, shell.RegisterPassword);
        WidgetKit.Set(registerPasswordRe, shell.RegisterPasswordRe);
        foreach (var (button, code) in languages)
        {
            // Compared on every Sync, so the accent moves to the new button once the current
            // language code changes.
            WidgetKit.Colour(WidgetKit.LabelOf(button), code == context.terms.CurrentLanguageCode ? Theme.Accent : Theme.Text);
        }
    }

    /// <summary>
    /// Returns an empty caption label that Sync translates by its key. It has to be called once per
    /// caption while the view is built, since every call adds an entry.
    /// </summary>
    private Label Caption(WidgetKit kit, string key)
    {
        var label = kit.Hint();
        captions.Add((label, key));
        return label;
    }
}

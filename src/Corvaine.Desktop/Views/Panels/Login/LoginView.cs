/*
 * Binds the login and registration forms to the UIManager, which holds the typed values and does
 * the work. Edits flow from the widgets into the shell through change handlers, and Sync writes
 * the shell's values and the translated texts back into the widgets. Login, Register and
 * SetLanguage are called on the shell, either from a button or, for the two forms, from Enter.
 * Because Sync overwrites the inputs, each input needs both its handler and its line in Sync.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Login;

/// <summary>The login and registration panel with remember-me and the language choice.</summary>
public sealed class LoginView : IPanelView, IKeyboardForm
{
    private readonly UIManager _shell;
    private readonly UiContext _context;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly Label _connection;
    private readonly Label _loginHeading;
    private readonly Label _registerHeading;
    /// <summary>
    /// Labels made by Caption with their translation keys; Sync walks the list to set their texts.
    /// </summary>
    private readonly List<(Label label, string key)> _captions = new();
    private readonly TextBox _loginMail;
    private readonly TextBox _loginPassword;
    private readonly CheckButton _rememberMe;
    private readonly Label _rememberMeLabel;
    private readonly Button _login;
    private readonly TextBox _registerMail;
    private readonly TextBox _registerMailRe;
    private readonly TextBox _registerPassword;
    private readonly TextBox _registerPasswordRe;
    private readonly Button _register;
    /// <summary>
    /// Filled once in the constructor from the languages the terms list at that time.
    /// </summary>
    private readonly List<(Button button, string code)> _languages = new();

    /// <summary>A view of the shell's forms.</summary>
    public LoginView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _shell = shell;
        _context = context;
        _title = kit.Heading("Corvaine");
        _title.HorizontalAlignment = HorizontalAlignment.Center;
        _hint = kit.Hint();
        _hint.HorizontalAlignment = HorizontalAlignment.Center;
        // The connection heals by itself; the form only says so while it is not up, and stays usable meanwhile.
        _connection = kit.Hint();
        _connection.HorizontalAlignment = HorizontalAlignment.Center;

        // Focus.Add hands the widget back, so each one is registered and stored in one step. The
        // calls follow the order in which the widgets stand in each form, login before
        // registration. The language buttons are not registered.
        _loginMail = Focus.Add(kit.Input(hint: "name@example.com"));
        // TextChangedByUser fires for typing but not for text set from code, so Sync can write the
        // box without calling this handler. The fallback keeps null out of the shell.
        _loginMail.TextChangedByUser += (_, _) => shell.LoginMail = _loginMail.Text ?? "";
        _loginPassword = Focus.Add(kit.Input(password: true));
        _loginPassword.TextChangedByUser += (_, _) => shell.LoginPassword = _loginPassword.Text ?? "";
        _rememberMeLabel = kit.Text();
        _rememberMe = Focus.Add(kit.CheckBox(_rememberMeLabel));
        // Unlike the text event, this one also fires when Sync sets the box. That does no harm,
        // since the value it writes back is the one Sync has just read from the shell.
        _rememberMe.IsCheckedChanged += (_, _) => shell.rememberMeToggle = _rememberMe.IsChecked;
        _login = Focus.Add(kit.Button("", shell.Login, primary: true));

        _registerMail = Focus.Add(kit.Input(hint: "name@example.com"));
        _registerMail.TextChangedByUser += (_, _) => shell.RegisterMail = _registerMail.Text ?? "";
        _registerMailRe = Focus.Add(kit.Input());
        _registerMailRe.TextChangedByUser += (_, _) => shell.RegisterMailRe = _registerMailRe.Text ?? "";
        _registerPassword = Focus.Add(kit.Input(password: true));
        _registerPassword.TextChangedByUser += (_, _) => shell.RegisterPassword = _registerPassword.Text ?? "";
        _registerPasswordRe = Focus.Add(kit.Input(password: true));
        _registerPasswordRe.TextChangedByUser += (_, _) => shell.RegisterPasswordRe = _registerPasswordRe.Text ?? "";
        _register = Focus.Add(kit.Button("", shell.Register, primary: true));

        // The fields are placed here in the order they were given to Focus above. Moving a field
        // means changing both places, or the keyboard order and the visible order part ways.
        var loginColumn = kit.Column(8);
        _loginHeading = kit.Figure();
        loginColumn.Widgets.Add(_loginHeading);
        loginColumn.Widgets.Add(Caption(kit, "loginMail"));
        loginColumn.Widgets.Add(_loginMail);
        loginColumn.Widgets.Add(Caption(kit, "loginPassword"));
        loginColumn.Widgets.Add(_loginPassword);
        loginColumn.Widgets.Add(_rememberMe);
        loginColumn.Widgets.Add(_login);

        var registerColumn = kit.Column(8);
        _registerHeading = kit.Figure();
        registerColumn.Widgets.Add(_registerHeading);
        registerColumn.Widgets.Add(Caption(kit, "registerMail"));
        registerColumn.Widgets.Add(_registerMail);
        registerColumn.Widgets.Add(Caption(kit, "registerMailRe"));
        registerColumn.Widgets.Add(_registerMailRe);
        registerColumn.Widgets.Add(Caption(kit, "registerPassword"));
        registerColumn.Widgets.Add(_registerPassword);
        registerColumn.Widgets.Add(Caption(kit, "registerPasswordRe"));
        registerColumn.Widgets.Add(_registerPasswordRe);
        registerColumn.Widgets.Add(_register);

        var columns = kit.Row(48);
        columns.Widgets.Add(loginColumn);
        columns.Widgets.Add(registerColumn);

        var languageRow = kit.Row(8);
        languageRow.HorizontalAlignment = HorizontalAlignment.Center;
        foreach (string code in context.terms.Languages)
        {
            string chosen = code;
            // The caption is set only here, so a language's name does not change when another
            // language is chosen. The press only tells the shell; the accent moves to the new
            // language in the next Sync.
            var button = kit.Button(context.terms.LanguageName(code), () => shell.SetLanguage(chosen));
            _languages.Add((button, code));
            languageRow.Widgets.Add(button);
        }

        var box = kit.Column(16);
        box.Padding = new Thickness(kit.Theme.Px(32));
        box.Background = Theme.Brush(Theme.Panel);
        box.HorizontalAlignment = HorizontalAlignment.Center;
        box.VerticalAlignment = VerticalAlignment.Center;
        box.Widgets.Add(_title);
        box.Widgets.Add(_hint);
        box.Widgets.Add(_connection);
        box.Widgets.Add(columns);
        box.Widgets.Add(languageRow);
        // A small window at a large scale is shorter than the form: it scrolls instead of cutting off Register and the languages.
        var scroll = new ScrollViewer { Content = box, ShowHorizontalScrollBar = false };
        var root = new Panel();
        root.Widgets.Add(scroll);
        Root = root;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public FocusRing Focus { get; } = new();

    /// <summary>The form's fields by name, and the connection line while it shows, for the window's layout file.</summary>
    public IEnumerable<(string name, Widget widget)> Probes =>
    [
        ("login:mail", _loginMail), ("login:password", _loginPassword), ("login:remember", _rememberMe), ("login:connection", _connection),
        ("register:mail", _registerMail), ("register:password", _registerPassword), ("register:passwordRe", _registerPasswordRe),
    ];

    /// <summary>The language buttons with the code each one chooses.</summary>
    public IReadOnlyList<(Button button, string code)> Languages => _languages;

    /// <inheritdoc />
    public Widget? FirstField => _loginMail;

    /// <inheritdoc />
    public int Openings => _shell.formsShown;

    /// <inheritdoc />
    public bool Enter(Widget? focused)
    {
        // Enter submits the form the focus is in, from any of its registered widgets, the check
        // box included. No values are passed, because the change handlers have already stored them
        // in the shell. True reports that the key was used.
        if (focused == _loginMail || focused == _loginPassword || focused == _rememberMe || focused == _login)
        {
            _shell.Login();
            return true;
        }
        if (focused == _registerMail || focused == _registerMailRe || focused == _registerPassword || focused == _registerPasswordRe || focused == _register)
        {
            _shell.Register();
            return true;
        }
        // Reached when nothing has the focus or it lies outside both forms, for example on a
        // language button; null matches no field, as all of them are set in the constructor.
        return false;
    }

    /// <inheritdoc />
    public void Sync()
    {
        // All translated texts are set again in each call, so a change of language shows without
        // rebuilding the view. The title is a fixed name and is left alone.
        WidgetKit.Set(_hint, _context.T("loginHint"));
        // While connected the line is both emptied and hidden, so no old message is left in it.
        WidgetKit.Set(_connection, _shell.connected ? "" : _shell.connectionText);
        WidgetKit.Show(_connection, !_shell.connected);
        WidgetKit.Set(_loginHeading, _context.T("loginHeading"));
        WidgetKit.Set(_registerHeading, _context.T("registerHeading"));
        foreach (var (label, key) in _captions)
        {
            WidgetKit.Set(label, _context.T(key));
        }
        WidgetKit.Set(_rememberMeLabel, _context.T("rememberMe"));
        WidgetKit.Set(WidgetKit.LabelOf(_login), _context.T("loginButton"));
        WidgetKit.Set(WidgetKit.LabelOf(_register), _context.T("registerButton"));
        // The shell's value wins over the box, which lets the shell fill in or clear a field.
        // Typed text survives only because its handler has already stored it there.
        WidgetKit.Set(_loginMail, _shell.LoginMail);
        WidgetKit.Set(_loginPassword, _shell.LoginPassword);
        // Assigns only on a difference, so IsCheckedChanged is not raised in every Sync.
        if (_rememberMe.IsChecked != _shell.rememberMeToggle)
        {
            _rememberMe.IsChecked = _shell.rememberMeToggle;
        }
        WidgetKit.Set(_registerMail, _shell.RegisterMail);
        WidgetKit.Set(_registerMailRe, _shell.RegisterMailRe);
        WidgetKit.Set(_registerPassword, _shell.RegisterPassword);
        WidgetKit.Set(_registerPasswordRe, _shell.RegisterPasswordRe);
        foreach (var (button, code) in _languages)
        {
            // Compares codes and not names, so exactly the button of the current language gets the
            // accent.
            WidgetKit.Colour(WidgetKit.LabelOf(button), code == _context.terms.CurrentLanguageCode ? Theme.Accent : Theme.Text);
        }
    }

    /// <summary>
    /// Makes an empty label and records its key. A form caption created without this method would
    /// get no text from Sync.
    /// </summary>
    private Label Caption(WidgetKit kit, string key)
    {
        var label = kit.Hint();
        _captions.Add((label, key));
        return label;
    }
}

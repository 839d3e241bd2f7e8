using Corvaine.Client.Popups;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Desktop.Views.Panels.CharacterName;
using Corvaine.Desktop.Views.Panels.Login;
using Corvaine.Desktop.Views.Panels.MenuRail;
using Corvaine.Desktop.Views.Panels.Notices;
using Corvaine.Desktop.Views.Panels.Popup;
using Corvaine.Desktop.Views.Panels.TopBar;
using Corvaine.Desktop.Views.Panels.WinLose;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The whole window: the top bar over the menu rail and the main area, the forms, and the two dialogs on top.</summary>
public sealed class ShellView : IDisposable
{
    private readonly UIManager _shell;
    private readonly Grid _game;
    private readonly Panel _main;

    /// <summary>Builds every view of the window.</summary>
    /// <param name="kit">The widgets' maker.</param>
    /// <param name="shell">The shell the window draws.</param>
    /// <param name="panels">The menu panels' models the shell built.</param>
    /// <param name="context">What the views read terms and pictures through.</param>
    /// <param name="popup">The general dialog.</param>
    /// <param name="winLose">The result dialog.</param>
    public ShellView(WidgetKit kit, UIManager shell, PanelRegistry panels, UiContext context, CGUIPopUp popup, CGUIPopUpWinLose winLose)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _shell = shell;
        TopBar = new TopBarView(kit, shell, context);
        Rail = new MenuRailView(kit, shell, context);
        Login = new LoginView(kit, shell, context);
        CharacterName = new CharacterNameView(kit, shell, context);
        Panels = MenuPanels.Create(kit, shell, panels, context);
        Notices = new NoticesView(kit, shell.notices);
        Popup = new PopupView(kit, popup);
        WinLose = new WinLoseView(kit, winLose);

        _main = new Panel();
        foreach (var view in Panels.Values)
        {
            view.Root.Visible = false;
            _main.Widgets.Add(view.Root);
        }
        _game = new Grid { Visible = false };
        // Notices get a strip of their own between the top bar and the panel, so that they never lie over a control of
        // the panel, such as the chat's Send button in the bottom corner.
        _game.RowsProportions.Add(new Proportion(ProportionType.Auto));
        _game.RowsProportions.Add(new Proportion(ProportionType.Auto));
        _game.RowsProportions.Add(new Proportion(ProportionType.Fill));
        _game.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        _game.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        Grid.SetColumnSpan(TopBar.Root, 2);
        _game.Widgets.Add(TopBar.Root);
        Grid.SetRow(Rail.Root, 1);
        Grid.SetRowSpan(Rail.Root, 2);
        _game.Widgets.Add(Rail.Root);
        Grid.SetRow(_main, 2);
        Grid.SetColumn(_main, 1);
        _game.Widgets.Add(_main);
        Grid.SetRow(Notices.Root, 1);
        Grid.SetColumn(Notices.Root, 1);
        _game.Widgets.Add(Notices.Root);

        var root = new Panel { Background = Theme.Brush(Theme.Background) };
        root.Widgets.Add(_game);
        Login.Root.Visible = false;
        CharacterName.Root.Visible = false;
        root.Widgets.Add(Login.Root);
        root.Widgets.Add(CharacterName.Root);
        root.Widgets.Add(WinLose.Root);
        root.Widgets.Add(Popup.Root);
        Root = root;
    }

    /// <summary>The window's root widget.</summary>
    public Widget Root { get; }

    /// <summary>The top bar.</summary>
    public TopBarView TopBar { get; }

    /// <summary>The menu rail.</summary>
    public MenuRailView Rail { get; }

    /// <summary>The login and registration form.</summary>
    public LoginView Login { get; }

    /// <summary>The character-name form.</summary>
    public CharacterNameView CharacterName { get; }

    /// <summary>The menu panels' views.</summary>
    public IReadOnlyDictionary<UiPanel, IPanelView> Panels { get; }

    /// <summary>The corner notices.</summary>
    public NoticesView Notices { get; }

    /// <summary>The general dialog.</summary>
    public PopupView Popup { get; }

    /// <summary>The result dialog.</summary>
    public WinLoseView WinLose { get; }

    /// <summary>The form that has the keyboard now, if one is shown and no dialog covers it.</summary>
    public IKeyboardForm? ActiveForm =>
        Popup.Shown || WinLose.Shown ? null
        : _shell.IsOpen(UiPanel.SetCharacterNamePanel) ? CharacterName
        : _shell.IsOpen(UiPanel.LoginRegisterPanel) ? Login
        : null;

    /// <summary>The view that takes Enter now: the active form, else the open menu panel when it takes Enter and no dialog covers it.</summary>
    public IEnterKey? EnterKey =>
        ActiveForm
        ?? (Popup.Shown || WinLose.Shown ? null
        : _shell.OpenMenuPanel is { } open && Panels.TryGetValue(open, out var view) ? view as IEnterKey
        : null);

    /// <summary>Releases what the views hold beyond their widgets (downloaded pictures).</summary>
    public void Dispose()
    {
        foreach (var view in Panels.Values.OfType<IDisposable>())
        {
            view.Dispose();
        }
    }

    /// <summary>One frame: the shell updates its models, then every shown view copies its model.</summary>
    public void Update()
    {
        _shell.Update();
        foreach (var (panel, view) in Panels)
        {
            bool open = _shell.IsOpen(panel);
            WidgetKit.Show(view.Root, open);
            if (open)
            {
                view.Sync();
            }
        }
        bool topBar = _shell.IsOpen(UiPanel.TopBarPanel);
        WidgetKit.Show(_game, topBar);
        if (topBar)
        {
            TopBar.Sync();
            Rail.Sync();
            Notices.Sync();
        }
        bool login = _shell.IsOpen(UiPanel.LoginRegisterPanel);
        WidgetKit.Show(Login.Root, login);
        if (login)
        {
            Login.Sync();
        }
        bool name = _shell.IsOpen(UiPanel.SetCharacterNamePanel);
        WidgetKit.Show(CharacterName.Root, name);
        if (name)
        {
            CharacterName.Sync();
        }
        WinLose.Sync();
        Popup.Sync();
    }
}

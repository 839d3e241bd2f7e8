using Corvaine.Client;
using Corvaine.Client.Popups;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Corvaine.Desktop.Views;
using Corvaine.Desktop.Views.Panels.Profile;
using Corvaine.Desktop.Views.Panels.Smuggling;
using Corvaine.Desktop.Views.Panels.VideoOverlay;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using Myra.Graphics2D.UI;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Corvaine.Desktop;

/// <summary>The game window: owns the frame loop at 30 frames per second, runs the client core each frame and draws the shell.</summary>
/// <remarks>
/// The loop keeps turning while the window is in the background or minimised, so the network is drained and the timers
/// stay current; between frames it waits instead of spinning.
/// </remarks>
public sealed class CorvaineGame : XnaGame
{
    /// <summary>The smallest window the layout is made for.</summary>
    public const int MinimumWidth = 1024;

    /// <summary>The smallest window height the layout is made for.</summary>
    public const int MinimumHeight = 600;

    /// <summary>While nothing happens the screen is drawn on every third frame only (10 times a second).</summary>
    public const int QuietDrawEvery = 3;

    /// <summary>Every frame is drawn for this long after the last input (typing, pointing, hover effects stay smooth).</summary>
    public const double LivelySeconds = 1.0;

    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopOptions _options;
    private readonly CorvaineClient _client;
    private readonly UIManager _shell;
    private readonly UiContext _context;
    private readonly CGUIPopUp _popup;
    private readonly CGUIPopUpWinLose _winLose;
    private readonly ILogger _logger;
    private readonly LayoutProbe? _probe;
    private LayoutWalk? _walk;
    private readonly CancellationToken _stop;
    private readonly UIVideoOverlay? _overlay;
    private readonly Action _perFrame;
    private VideoOverlayView? _overlayView;
    private readonly FrameMeter _meter;
    private Textures? _textures;
    private Theme? _theme;
    private WidgetKit? _kit;
    private MyraDesktop? _desktop;
    private ShellView? _view;
    private MouseState _lastMouse;
    private ButtonState _lastLeft;
    private bool _inputSeen = true;
    private double _lastInput;
    private long _quietFrames;
    private int _focusedOpenings = -1;
    private int _arrangedWidth = -1;
    private bool _wasActive = true;

    /// <summary>A window for <paramref name="client"/> and its shell.</summary>
    /// <param name="overlay">The stand-in video overlay, where the stand-in advertising runs.</param>
    /// <param name="perFrame">Services that run once a frame on the main thread before the client (the advertising SDK).</param>
    public CorvaineGame(DesktopOptions options, CorvaineClient client, UIManager shell, UiContext context, ILogger logger,
        UIVideoOverlay? overlay, Action perFrame, CancellationToken stop)
    {
        _stop = stop;
        _overlay = overlay;
        _perFrame = perFrame;
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(context);
        _options = options;
        _client = client;
        _shell = shell;
        _context = context;
        _popup = context.popup;
        _winLose = context.winLose;
        _logger = logger;
        _meter = new FrameMeter(options.frameReportSeconds);
        _probe = options.layoutFile != null ? new LayoutProbe(options.layoutFile) : null;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.width,
            PreferredBackBufferHeight = options.height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 30);
        // In the background the loop keeps its pace: the connection and the timers must not stall.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Corvaine";
    }

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Raised once the first frame was drawn (the login screen is up).</summary>
    public event Action? FirstFrameDrawn;

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        try
        {
            Sdl.SetWindowMinimumSize(Window.Handle, MinimumWidth, MinimumHeight);
            Sdl.DisableScreenSaver();
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            DesktopLog.WindowLibraryUnavailable(_logger, error.Message);
        }
    }

    /// <inheritdoc />
    protected override void LoadContent()
    {
        MyraEnvironment.Game = this;
        _theme = new Theme(_options.fontFolder, _options.scale);
        _textures = new Textures(GraphicsDevice, _options.contentFolder, _logger);
        var kit = new WidgetKit(_theme, _textures);
        _kit = kit;
        MyraEnvironment.TooltipCreator = kit.Tooltip;
        var panels = _shell.BuildPanels(_options.serverFixed, (int)MathF.Round(_theme.Scale * 100));
        _view = new ShellView(kit, _shell, panels, _context, _popup, _winLose);
        if (_overlay != null)
        {
            _overlayView = new VideoOverlayView(kit, _overlay);
            ((Panel)_view.Root).Widgets.Add(_overlayView.Root);
        }
        var latch = new KeyboardLatch(Window);
        MyraEnvironment.DownKeysGetter = latch.Fill;
        if (MouseLatch.Install())
        {
            MyraEnvironment.MouseInfoGetter = MouseLatch.Poll;
        }
        _desktop = new MyraDesktop { Root = _view.Root, HasExternalTextInput = true };
        var typed = _desktop;
        Window.TextInput += (_, e) =>
        {
            // Control keys (backspace, tab, enter) arrive as key presses; only printable characters are typed.
            if (!char.IsControl(e.Character))
            {
                typed.OnChar(e.Character);
            }
        };
        latch.GameKey += OnGameKey;
        Window.KeyDown += (_, _) => _inputSeen = true;
        Window.KeyUp += (_, _) => _inputSeen = true;
        Window.TextInput += (_, _) => _inputSeen = true;
        Window.ClientSizeChanged += (_, _) => _inputSeen = true;
    }

    /// <inheritdoc />
    protected override void Update(GameTime gameTime)
    {
        ArgumentNullException.ThrowIfNull(gameTime);
        _meter.BeginFrame();
        if (_stop.IsCancellationRequested)
        {
            Exit();
            return;
        }
        if (IsActive != _wasActive)
        {
            _wasActive = IsActive;
            _inputSeen = true;
            _client.OnApplicationFocus(IsActive);
        }
        _perFrame();
        WalkLayout();
        ArrangeForWidth();
        _client.Update(gameTime.ElapsedGameTime);
        _view?.Update();
        _overlay?.Update();
        _overlayView?.Sync();
        FocusOpenedForm();
        DropButtonFocusOnPress();
        base.Update(gameTime);
        HideLeftTooltip();
        if (SkipsDraw())
        {
            SuppressDraw();
            Report(_meter.EndFrame(wasDrawn: false));
        }
    }

    /// <summary>Whether this frame may leave the screen as it is: no input for a second and not a quiet frame's turn to draw.</summary>
    /// <remarks>
    /// The loop itself keeps its 30 frames a second (network, timers, models); only drawing is thinned out. A change that
    /// comes without input (a server reply, a timer's text) is therefore on screen within two frames at most.
    /// </remarks>
    private bool SkipsDraw()
    {
        var mouse = Mouse.GetState();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            _inputSeen = true;
        }
        double now = _context.appTime();
        if (_inputSeen)
        {
            _inputSeen = false;
            _lastInput = now;
        }
        if (now - _lastInput < LivelySeconds)
        {
            _quietFrames = 0;
            return false;
        }
        return _quietFrames++ % QuietDrawEvery != 0;
    }

    /// <inheritdoc />
    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Theme.Background);
        _desktop?.Render();
        if (_walk != null && _view != null)
        {
            _walk.Drawn(GraphicsDevice.Viewport.Bounds, window => LayoutCheck.Faults(_view.Root, window), SavePicture);
        }
        base.Draw(gameTime);
        if (Frames++ == 0)
        {
            FirstFrameDrawn?.Invoke();
        }
        if (_probe != null && _view != null)
        {
            _probe.Write(_context.appTime(), _shell.OpenMenuPanel?.ToString() ?? "none", ProbedWidgets(_view));
        }
    }

    /// <inheritdoc />
    protected override void EndDraw()
    {
        base.EndDraw();
        Report(_meter.EndFrame(wasDrawn: true));
    }

    /// <inheritdoc />
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _client.OnApplicationQuit();
        base.OnExiting(sender, args);
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _desktop?.Dispose();
            _view?.Dispose();
            _textures?.Dispose();
            _theme?.Dispose();
        }
        base.Dispose(disposing);
    }

    // The design is laid out for about 1150 pixels at 100 %; narrower (or larger scales) get the two-line top bar.
    private void ArrangeForWidth()
    {
        int width = GraphicsDevice.Viewport.Width;
        if (_view == null || width == _arrangedWidth)
        {
            return;
        }
        _arrangedWidth = width;
        _view.TopBar.Arrange(width / _options.scale < 1150);
    }

    private void Report(FrameFigures? figures)
    {
        if (figures is { } f)
        {
            DesktopLog.Frames(_logger, f.Frames, f.Seconds, f.Drawn, f.MeanBusyMilliseconds, f.MeanDrawnMilliseconds, f.LongestBusyMilliseconds);
        }
    }

    // The layout check begins once the menu shows with no dialog over it, and shows one screen after the other; every
    // frame is drawn meanwhile, so that each screen is laid out and checked as drawn.
    private void WalkLayout()
    {
        if (_options.layoutCheckFile == null || _view == null)
        {
            return;
        }
        if (_walk == null)
        {
            if (!LayoutProbe.IsShown(_view.Rail.Root) || _shell.OpenMenuPanel == null || _popup.panelVisible || _winLose.panelVisible)
            {
                return;
            }
            _walk = new LayoutWalk(_options.layoutCheckFile, _context.terms.Languages, _view.Panels.Keys, _options.layoutPicturesFolder);
        }
        if (_walk.Finished)
        {
            return;
        }
        _inputSeen = true;
        if (_walk.Next() is not { } step)
        {
            return;
        }
        _popup.Hide();
        _winLose.Hide();
        _shell.SetLanguage(step.language);
        if (GraphicsDevice.Viewport.Width != step.size.X || GraphicsDevice.Viewport.Height != step.size.Y)
        {
            _graphics.PreferredBackBufferWidth = step.size.X;
            _graphics.PreferredBackBufferHeight = step.size.Y;
            _graphics.ApplyChanges();
        }
        if (LayoutWalk.Forms.Contains(step.panel))
        {
            // A form shows alone, as it does before the game: the top bar and the panels go.
            _shell.CloseAllPanels();
        }
        else
        {
            _shell.OpenTopBarPanel(true);
        }
        _shell.Open(step.panel);
        // The dialogs with texts and figures of the game, as long as they come.
        switch (step.dialog)
        {
            case "popup":
                _popup.ShowQuestion(_context.T("Info"), _context.T("cardHelpBank"), _context.T("YES"), _popup.Hide, _context.T("NO"), _popup.Hide);
                break;
            case "result":
                _winLose.ShowInfo(_context.T("WIN"), _context.T("Dostorysucceed"), "OK", _winLose.Hide, 1_250, 1_500_000, -20,
                    Client.Ui.FigureText.Separator(_context.terms), true, null, CGUIPopUpWinLoseTypes.Win);
                break;
            case "loss":
                _popup.ShowInfo(_context.T("Info"), _context.T("Jailed"), "OK", _popup.Hide);
                _popup.picture = _winLose.LosePicture(CGUIPopUpWinLose.CrimeTopic);
                break;
        }
    }

    // The frame drawn so far, as the screen will show it.
    private void SavePicture(string path)
    {
        var bounds = GraphicsDevice.Viewport.Bounds;
        var pixels = new Color[bounds.Width * bounds.Height];
        GraphicsDevice.GetBackBufferData(pixels);
        using var picture = new Texture2D(GraphicsDevice, bounds.Width, bounds.Height);
        picture.SetData(pixels);
        using var file = File.Create(path);
        picture.SaveAsPng(file, bounds.Width, bounds.Height);
    }

    // The desktop hides a tooltip only when its owner sees the pointer leave; a pointer that moves onto the tooltip or
    // jumps to the next row leaves it standing over that row. It goes as soon as the pointer is off its owner.
    private void HideLeftTooltip()
    {
        if (_desktop?.Tooltip != null && _kit != null && _kit.TooltipOutlived(Microsoft.Xna.Framework.Input.Mouse.GetState().Position))
        {
            _desktop.HideTooltip();
        }
    }

    private void FocusOpenedForm()
    {
        if (_desktop == null || _view?.ActiveForm is not { } form)
        {
            return;
        }
        if (form.Openings != _focusedOpenings)
        {
            _focusedOpenings = form.Openings;
            _desktop.FocusedKeyboardWidget = form.FirstField;
        }
    }

    private void OnGameKey(Keys key, bool shift)
    {
        if (_desktop == null || _view == null)
        {
            return;
        }
        switch (key)
        {
            case Keys.Tab:
                // A form has its own order; elsewhere Tab walks every control of what is on top.
                var ring = _view.ActiveForm?.Focus ?? FocusRing.Shown(KeyboardLayer(_view));
                if (ring.Next(_desktop.FocusedKeyboardWidget, shift) is { } next)
                {
                    _desktop.FocusedKeyboardWidget = next;
                    FocusRing.Reveal(next);
                }
                break;
            case Keys.Enter:
                // A button Tab reached is pressed, as Space presses it; a check box's Enter is its form's.
                if (_desktop.FocusedKeyboardWidget is ButtonBase2 { Enabled: true } focused and not CheckButton
                    && LayoutProbe.IsShown(focused) && IsWithin(focused, KeyboardLayer(_view)))
                {
                    focused.DoClick();
                    break;
                }
                if (_view.Popup.PressEnter() || _view.WinLose.PressEnter())
                {
                    break;
                }
                _view.EnterKey?.Enter(_desktop.FocusedKeyboardWidget);
                break;
            case Keys.Escape:
                // The topmost thing on screen goes first: a dialog, then the open panel's own overlay, then the panel.
                if (_view.Popup.PressEscape() || _view.WinLose.PressEscape())
                {
                    break;
                }
                if (_shell.OpenMenuPanel is { } shown && _view.Panels.TryGetValue(shown, out var shownView) && shownView.CloseOverlay())
                {
                    break;
                }
                if (_shell.OpenMenuPanel is { } open && open is not (UiPanel.LoginRegisterPanel or UiPanel.SetCharacterNamePanel or UiPanel.MainMenuPanel))
                {
                    _shell.OpenMainMenuPanel(true);
                }
                break;
        }
    }

    // What takes the keyboard outside the forms: the topmost thing on screen (the video, a dialog), else the whole window.
    private Widget KeyboardLayer(ShellView view) =>
        _overlayView is { } overlay && overlay.Root.Visible ? overlay.Root
        : view.Popup.Shown ? view.Popup.Root
        : view.WinLose.Shown ? view.WinLose.Root
        : view.Root;

    private static bool IsWithin(Widget widget, Widget layer)
    {
        for (Widget? w = widget; w != null; w = w.Parent)
        {
            if (w == layer)
            {
                return true;
            }
        }
        return false;
    }

    // A button has the keyboard only when Tab put it there: a press of the mouse takes it away again, so that the ring
    // never stands on a control the player has left for the mouse.
    private void DropButtonFocusOnPress()
    {
        var left = Mouse.GetState().LeftButton;
        if (left == ButtonState.Pressed && _lastLeft == ButtonState.Released
            && _desktop?.FocusedKeyboardWidget is ButtonBase2 and not CheckButton)
        {
            _desktop.FocusedKeyboardWidget = null;
        }
        _lastLeft = left;
    }

    private IEnumerable<(string, Widget)> ProbedWidgets(ShellView view)
    {
        foreach (var (button, panel) in view.Rail.Buttons)
        {
            yield return ("menu:" + panel, button);
        }
        foreach (var (name, widget) in view.Popup.Buttons)
        {
            yield return ("popup:" + name, widget);
        }
        foreach (var (name, widget) in view.WinLose.Buttons)
        {
            yield return ("result:" + name, widget);
        }
        yield return ("topbar:freeEnergy", view.TopBar.FreeEnergyButton);
        yield return ("topbar:money", view.TopBar.MoneyFigure);
        if (_overlayView != null)
        {
            yield return ("video:close", _overlayView.CloseButton);
        }
        foreach (var (panel, panelView) in view.Panels)
        {
            yield return ("panel:" + panel, panelView.Root);
            foreach (var (name, widget) in panelView.Probes)
            {
                yield return (name, widget);
            }
            switch (panelView)
            {
                case SmugglingView market:
                    yield return ("plot:prices", market.Plot);
                    foreach (var (button, i) in market.BuyButtons.Select((b, i) => (b, i)))
                    {
                        yield return ("smuggling:buy" + i, button);
                    }
                    break;
                case ProfileView profile: yield return ("plot:days", profile.Plot); break;
            }
        }
        foreach (var (name, widget) in view.Login.Probes)
        {
            yield return (name, widget);
        }
        yield return ("dialog:popup", view.Popup.Root);
        yield return ("dialog:result", view.WinLose.Root);
        yield return ("form:" + UiPanel.LoginRegisterPanel, view.Login.Root);
        yield return ("form:" + UiPanel.SetCharacterNamePanel, view.CharacterName.Root);
        foreach (var (button, code) in view.Login.Languages)
        {
            yield return ("language:" + code, button);
        }
        // Where the keyboard is, and the tooltip while one shows.
        if (_desktop?.FocusedKeyboardWidget is { } focused)
        {
            yield return ("focus", focused);
        }
        if (_desktop?.Tooltip is { } tooltip)
        {
            yield return ("tooltip", tooltip);
        }
    }
}

using Corvaine.Client;
using Corvaine.Client.Popups;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Corvaine.Desktop.Views;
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

    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopOptions options;
    private readonly CorvaineClient client;
    private readonly UIManager shell;
    private readonly UiContext context;
    private readonly CGUIPopUp popup;
    private readonly CGUIPopUpWinLose winLose;
    private readonly ILogger logger;
    private readonly LayoutProbe? probe;
    private readonly CancellationToken stop;
    private readonly UIVideoOverlay? overlay;
    private readonly Action perFrame;
    private VideoOverlayView? overlayView;
    private readonly FrameMeter meter;
    private Textures? textures;
    private Theme? theme;
    private MyraDesktop? desktop;
    private ShellView? view;
    private MouseState lastMouse;
    private bool inputSeen = true;
    private double lastInput;
    private long quietFrames;
    private int focusedOpenings = -1;
    private int arrangedWidth = -1;
    private bool wasActive = true;

    /// <summary>A window for <paramref name="client"/> and its shell.</summary>
    /// <param name="overlay">The stand-in video overlay, where the stand-in advertising runs.</param>
    /// <param name="perFrame">Services that run once a frame on the main thread before the client (the advertising SDK).</param>
    public CorvaineGame(DesktopOptions options, CorvaineClient client, UIManager shell, UiContext context, ILogger logger,
        UIVideoOverlay? overlay, Action perFrame, CancellationToken stop)
    {
        this.stop = stop;
        this.overlay = overlay;
        this.perFrame = perFrame;
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(context);
        this.options = options;
        this.client = client;
        this.shell = shell;
        this.context = context;
        popup = context.popup;
        winLose = context.winLose;
        this.logger = logger;
        meter = new FrameMeter(options.frameReportSeconds);
        probe = options.layoutFile != null ? new LayoutProbe(options.layoutFile) : null;
        graphics = new GraphicsDeviceManager(this)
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
            DesktopLog.WindowLibraryUnavailable(logger, error.Message);
        }
    }

    /// <inheritdoc />
    protected override void LoadContent()
    {
        MyraEnvironment.Game = this;
        theme = new Theme(options.fontFolder, options.scale);
        textures = new Textures(GraphicsDevice, options.contentFolder, logger);
        var kit = new WidgetKit(theme, textures);
        MyraEnvironment.TooltipCreator = kit.Tooltip;
        view = new ShellView(kit, shell, context, popup, winLose, options.serverFixed);
        if (overlay != null)
        {
            overlayView = new VideoOverlayView(kit, overlay);
            ((Panel)view.Root).Widgets.Add(overlayView.Root);
        }
        var latch = new KeyboardLatch(Window);
        MyraEnvironment.DownKeysGetter = latch.Fill;
        if (MouseLatch.Install())
        {
            MyraEnvironment.MouseInfoGetter = MouseLatch.Poll;
        }
        desktop = new MyraDesktop { Root = view.Root, HasExternalTextInput = true };
        var typed = desktop;
        Window.TextInput += (_, e) =>
        {
            // Control keys (backspace, tab, enter) arrive as key presses; only printable characters are typed.
            if (!char.IsControl(e.Character))
            {
                typed.OnChar(e.Character);
            }
        };
        latch.GameKey += OnGameKey;
        Window.KeyDown += (_, _) => inputSeen = true;
        Window.KeyUp += (_, _) => inputSeen = true;
        Window.TextInput += (_, _) => inputSeen = true;
        Window.ClientSizeChanged += (_, _) => inputSeen = true;
    }

    /// <inheritdoc />
    protected override void Update(GameTime gameTime)
    {
        ArgumentNullException.ThrowIfNull(gameTime);
        meter.BeginFrame();
        if (stop.IsCancellationRequested)
        {
            Exit();
            return;
        }
        if (IsActive != wasActive)
        {
            wasActive = IsActive;
            inputSeen = true;
            client.OnApplicationFocus(IsActive);
        }
        perFrame();
        ArrangeForWidth();
        client.Update(gameTime.ElapsedGameTime);
        view?.Update();
        overlay?.Update();
        overlayView?.Sync();
        FocusOpenedForm();
        base.Update(gameTime);
        if (SkipsDraw())
        {
            SuppressDraw();
            Report(meter.EndFrame(wasDrawn: false));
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
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            inputSeen = true;
        }
        double now = context.appTime();
        if (inputSeen)
        {
            inputSeen = false;
            lastInput = now;
        }
        if (now - lastInput < LivelySeconds)
        {
            quietFrames = 0;
            return false;
        }
        return quietFrames++ % QuietDrawEvery != 0;
    }

    /// <inheritdoc />
    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Theme.Background);
        desktop?.Render();
        base.Draw(gameTime);
        if (Frames++ == 0)
        {
            FirstFrameDrawn?.Invoke();
        }
        if (probe != null && view != null)
        {
            probe.Write(context.appTime(), shell.OpenMenuPanel?.ToString() ?? "none", ProbedWidgets(view));
        }
    }

    /// <inheritdoc />
    protected override void EndDraw()
    {
        base.EndDraw();
        Report(meter.EndFrame(wasDrawn: true));
    }

    /// <inheritdoc />
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        client.OnApplicationQuit();
        base.OnExiting(sender, args);
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            desktop?.Dispose();
            view?.Dispose();
            textures?.Dispose();
            theme?.Dispose();
        }
        base.Dispose(disposing);
    }

    // The design is laid out for about 1150 pixels at 100 %; narrower (or larger scales) get the two-line top bar.
    private void ArrangeForWidth()
    {
        int width = GraphicsDevice.Viewport.Width;
        if (view == null || width == arrangedWidth)
        {
            return;
        }
        arrangedWidth = width;
        view.TopBar.Arrange(width / options.scale < 1150);
    }

    private void Report(FrameFigures? figures)
    {
        if (figures is { } f)
        {
            DesktopLog.Frames(logger, f.Frames, f.Seconds, f.Drawn, f.MeanBusyMilliseconds, f.MeanDrawnMilliseconds, f.LongestBusyMilliseconds);
        }
    }

    private void FocusOpenedForm()
    {
        if (desktop == null || view?.ActiveForm is not { } form)
        {
            return;
        }
        if (form.Openings != focusedOpenings)
        {
            focusedOpenings = form.Openings;
            desktop.FocusedKeyboardWidget = form.FirstField;
        }
    }

    private void OnGameKey(Keys key, bool shift)
    {
        if (desktop == null || view == null)
        {
            return;
        }
        switch (key)
        {
            case Keys.Tab when view.ActiveForm is { } form:
                desktop.FocusedKeyboardWidget = form.Focus.Next(desktop.FocusedKeyboardWidget, shift);
                break;
            case Keys.Enter:
                if (view.Popup.PressEnter() || view.WinLose.PressEnter())
                {
                    break;
                }
                view.EnterKey?.Enter(desktop.FocusedKeyboardWidget);
                break;
            case Keys.Escape:
                if (view.Popup.PressEscape() || view.WinLose.PressEscape())
                {
                    break;
                }
                if (shell.OpenMenuPanel is { } open && open is not (UiPanel.LoginRegisterPanel or UiPanel.SetCharacterNamePanel or UiPanel.MainMenuPanel))
                {
                    shell.OpenMainMenuPanel(true);
                }
                break;
        }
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
        if (overlayView != null)
        {
            yield return ("video:close", overlayView.CloseButton);
        }
        foreach (var (panel, panelView) in view.Panels)
        {
            yield return ("panel:" + panel, panelView.Root);
        }
        yield return ("dialog:popup", view.Popup.Root);
        yield return ("dialog:result", view.WinLose.Root);
        yield return ("form:" + UiPanel.LoginRegisterPanel, view.Login.Root);
        yield return ("form:" + UiPanel.SetCharacterNamePanel, view.CharacterName.Root);
        foreach (var (button, code) in view.Login.Languages)
        {
            yield return ("language:" + code, button);
        }
    }
}

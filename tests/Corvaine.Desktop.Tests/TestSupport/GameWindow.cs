using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>
/// `corvaine play` started as a child process on a virtual display, with its own database, data and key folders and a
/// layout file; driven only through real X input events (xdotool) and watched through the layout file and screenshots.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>How long the game may take to show its first dialog (server start, window, fonts, pictures).</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);

    /// <summary>How long one step (an answer of the server, a panel to open) may take.</summary>
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Dictionary<string, string> _xEnvironment;
    private string? _windowId;

    private GameWindow(VirtualDisplay display, string folder, Process process)
    {
        Display = display;
        Folder = folder;
        this._process = process;
        _xEnvironment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
    }

    /// <summary>The display the window is on.</summary>
    public VirtualDisplay Display { get; }

    /// <summary>The game's own scratch folder (database, data, keys, layout file).</summary>
    public string Folder { get; }

    /// <summary>The server's SQLite file.</summary>
    public string DatabaseFile => Path.Combine(Folder, "corvaine.db");

    /// <summary>The client's plain preferences file.</summary>
    public string PreferencesFile => Path.Combine(Folder, "data", "preferences.json");

    /// <summary>The file where the window writes its widgets' places.</summary>
    public string LayoutFile => Path.Combine(Folder, "layout.txt");

    /// <summary>What the game printed so far (standard output and error).</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>The game process's id.</summary>
    public int ProcessId => _process.Id;

    /// <summary>Starts `corvaine play` on <paramref name="display"/> with everything it writes under <paramref name="folder"/>.</summary>
    public static GameWindow Start(VirtualDisplay display, string folder, params string[] extraArguments) =>
        Launch(display, folder, "dotnet", [Repository.GameDll, "play", "--Server:Database:File=" + Path.Combine(folder, "corvaine.db"), .. extraArguments]);

    /// <summary>Starts `corvaine client` on <paramref name="display"/> against the server on <paramref name="port"/>, with its own data under <paramref name="folder"/>.</summary>
    public static GameWindow StartClient(VirtualDisplay display, string folder, int port, string contentFolder, params string[] extraArguments) =>
        Launch(display, folder, "dotnet",
            [Repository.GameDll, "client", "--Client:Port=" + port.ToString(CultureInfo.InvariantCulture), "--Content:Path=" + contentFolder, .. extraArguments]);

    /// <summary>Starts a program that opens the game window (<paramref name="program"/> with <paramref name="arguments"/>) on
    /// <paramref name="display"/>, its data, keys and layout file under <paramref name="folder"/>.</summary>
    public static GameWindow Launch(VirtualDisplay display, string folder, string program, IEnumerable<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(display);
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (string argument in arguments.Concat(
        [
            "--Client:DataFolder=" + Path.Combine(folder, "data"),
            "--Client:KeyFolder=" + Path.Combine(folder, "keys"),
            "--Window:LayoutFile=" + Path.Combine(folder, "layout.txt"),
        ]))
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display.Name;
        // The language of the first screen follows the system language; the tests expect English first.
        start.Environment["LANG"] = "en_US.UTF-8";
        start.Environment["LC_ALL"] = "en_US.UTF-8";
        start.Environment["HOME"] = folder;
        start.Environment["SDL_AUDIODRIVER"] = "dummy";
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var window = new GameWindow(display, folder, process);
        process.OutputDataReceived += (_, e) => window.Append(e.Data);
        process.ErrorDataReceived += (_, e) => window.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return window;
    }

    /// <summary>The layout file as it is now; null before the first write.</summary>
    public Layout? ReadLayout() => Layout.Read(LayoutFile);

    /// <summary>Waits until the layout file satisfies <paramref name="condition"/>; fails early when the game ended.</summary>
    public Layout WaitForLayout(Func<Layout, bool> condition, string what, TimeSpan? timeout = null) =>
        Deadline.Until(() =>
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The game ended ({_process.ExitCode}) while waiting for {what}.\n{Output}");
            }
            return ReadLayout() is { } layout && condition(layout) ? layout : null;
        }, timeout ?? StepTimeout, what, () => "Layout:\n" + (ReadLayout()?.Text ?? "(none)") + "\nGame output:\n" + Output);

    /// <summary>Waits until <paramref name="condition"/> holds and the layout has not moved for half a second (cards flow into place after a panel opens).</summary>
    public Layout WaitForSteadyLayout(Func<Layout, bool> condition, string what)
    {
        string? seen = null;
        long since = 0;
        return WaitForLayout(l =>
        {
            if (!condition(l))
            {
                seen = null;
                return false;
            }
            if (l.Text != seen)
            {
                seen = l.Text;
                since = TimeProvider.System.GetTimestamp();
                return false;
            }
            return TimeProvider.System.GetElapsedTime(since) >= TimeSpan.FromMilliseconds(500);
        }, what);
    }

    /// <summary>Takes screenshots until <paramref name="area"/> looks the same in three in a row (the caret aside): what was typed is drawn.</summary>
    public Screenshot ScreenshotWhenSettled(string path, Box area, int caretPixels)
    {
        var shots = new List<Screenshot>();
        return Deadline.Until(() =>
        {
            shots.Add(Screenshot.Take(Display, path));
            if (shots.Count < 3)
            {
                return null;
            }
            var last = shots[^1];
            return shots[^2].DifferingPixels(last, area) < caretPixels && shots[^3].DifferingPixels(last, area) < caretPixels ? last : null;
        }, StepTimeout, "the screen to settle", () => "Layout:\n" + (ReadLayout()?.Text ?? "(none)"));
    }

    /// <summary>Finds the game's window and gives it the keyboard focus.</summary>
    public void Focus()
    {
        _windowId ??= Deadline.Until(() =>
        {
            try
            {
                return Xdotool("search", "--name", "^Corvaine$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            }
            catch (InvalidOperationException)
            {
                // xdotool search ends with an error while no window matches.
                return null;
            }
        }, StartTimeout, "the game window");
        Xdotool("windowfocus", _windowId);
    }

    /// <summary>Presses and releases keys (X key names such as "Return", "Tab", "Escape") one after the other.</summary>
    public void Key(params string[] keys) => Xdotool(["key", "--delay", "40", .. keys]);

    /// <summary>Presses one key <paramref name="times"/> times, far enough apart that the window sees each press as its own.</summary>
    /// <remarks>The window samples the keys once a frame; two presses of one key within a few frames would read as one held key.</remarks>
    public void Repeat(string key, int times) => Xdotool(["key", "--delay", "120", .. Enumerable.Repeat(key, times)]);

    /// <summary>Types <paramref name="text"/> as key presses.</summary>
    public void Type(string text) => Xdotool("type", "--delay", "40", text);

    /// <summary>Moves the mouse to the middle of <paramref name="box"/> and clicks the left button.</summary>
    /// <remarks>
    /// The window reads the button's state once per frame (30 a second), so the button is held down for about three
    /// frames; a press and release within one frame would never be seen. This is the length of the press, not a wait.
    /// </remarks>
    public void Click(Box box)
    {
        var (x, y) = box.Centre;
        Xdotool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");
    }

    /// <summary>Moves the mouse to <paramref name="x"/>, <paramref name="y"/> without pressing a button.</summary>
    public void MoveTo(int x, int y) => Xdotool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Takes screenshots into <paramref name="path"/> until one differs from <paramref name="before"/> in <paramref name="area"/> by at least <paramref name="pixels"/> pixels.</summary>
    public Screenshot ScreenshotAfterChange(string path, Screenshot? before, Box? area, int pixels, string what) =>
        Deadline.Until(() =>
        {
            var shot = Screenshot.Take(Display, path);
            return before == null || shot.DifferingPixels(before, area) >= pixels ? shot : null;
        }, StepTimeout, what, () => "Layout:\n" + (ReadLayout()?.Text ?? "(none)"));

    /// <summary>Waits for the connection question of a first start and answers it with Enter (its first button, IPv4); returns the login screen's layout once connected.</summary>
    public Layout AnswerConnectionQuestion()
    {
        WaitForLayout(l => l.Widgets.ContainsKey("popup:yes"), "the connection question", StartTimeout);
        Focus();
        Key("Return");
        return WaitForLoginScreen();
    }

    /// <summary>Waits until the login screen shows with no dialog and the connection is up (the form's connection line is gone).</summary>
    public Layout WaitForLoginScreen(TimeSpan? timeout = null)
    {
        var layout = WaitForLayout(l => l.Widgets.ContainsKey("form:LoginRegisterPanel") && !l.DialogShown && !l.Widgets.ContainsKey("login:connection"),
            "the login screen, connected", timeout ?? StartTimeout);
        Focus();
        return layout;
    }

    /// <summary>Logs in through the form with the keyboard (the focus starts in the mail field), ticking remember-me with Space when asked.</summary>
    public void LogIn(string mail, string password, bool rememberMe)
    {
        Type(mail);
        Key("Tab");
        Type(password);
        if (rememberMe)
        {
            Key("Tab", "space");
        }
        Key("Return");
    }

    /// <summary>Clicks a little above and left of <paramref name="dialogBox"/>: on the dimmed backdrop, beside the dialog.</summary>
    public void ClickBeside(Box dialogBox) => Click(new Box(Math.Max(0, dialogBox.X - 40), Math.Max(0, dialogBox.Y - 40), 4, 4));

    /// <summary>Registers through the form with the keyboard: from the login mail, where the focus starts, four Tabs
    /// (password, remember-me, Login) reach the registration mail; then mail, mail again, password, password again, Enter.</summary>
    public void Register(string mail, string password)
    {
        Key("Tab", "Tab", "Tab", "Tab");
        Type(mail);
        Key("Tab");
        Type(mail);
        Key("Tab");
        Type(password);
        Key("Tab");
        Type(password);
        Key("Return");
    }

    /// <summary>Waits for the character-name form (it opens with the focus in its field), types the name and submits it with Enter.</summary>
    public void NameCharacter(string name)
    {
        WaitForLayout(l => l.Widgets.ContainsKey("form:SetCharacterNamePanel") && !l.DialogShown, "the character-name form");
        Type(name);
        Key("Return");
    }

    /// <summary>Presses Enter on each information box (character ready, first hints) until the menu rail shows without a dialog.</summary>
    public Layout AnswerInfoBoxesUntilTheMenuShows()
    {
        string? answered = null;
        return Deadline.Until(() =>
        {
            var layout = ReadLayout();
            if (layout == null)
            {
                return null;
            }
            if (layout.Widgets.ContainsKey("menu:MainMenuPanel") && !layout.DialogShown && layout.Open != "none")
            {
                return layout;
            }
            // One Enter per box: the next one only once the layout shows something new.
            if (layout.Widgets.ContainsKey("popup:yes") && layout.Text != answered)
            {
                answered = layout.Text;
                Key("Return");
            }
            return null;
        }, StepTimeout, "the menu after naming the character", () => ReadLayout()?.Text ?? "(no layout)");
    }

    /// <summary>Clicks the rail button of <paramref name="panel"/> (unless it is open already) and waits until it is open with no dialog over it.</summary>
    public Layout OpenMenuPanel(string panel)
    {
        var before = ReadLayout() ?? throw new InvalidOperationException("no layout yet");
        if (before.Open != panel)
        {
            Click(before.Widgets["menu:" + panel]);
        }
        return WaitForLayout(l => l.Open == panel && !l.DialogShown && l.Widgets.ContainsKey("panel:" + panel), "the " + panel + " panel");
    }

    /// <summary>Sends SIGTERM, as a desktop does when the session ends, and waits for the game to quit; returns its exit code.</summary>
    public int Terminate()
    {
        Signals.Send(_process.Id, Signals.Terminate);
        if (!_process.WaitForExit(StepTimeout * 2))
        {
            throw new TimeoutException("The game did not quit after SIGTERM.\n" + Output);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    private string Xdotool(params string[] arguments) => Tool.Run("xdotool", arguments, _xEnvironment);

    private void Append(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (_output)
        {
            _output.Append(line).Append('\n');
        }
    }
}

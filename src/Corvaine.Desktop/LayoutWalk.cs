using System.Globalization;
using System.Text;
using Corvaine.Client.Ui;
using Microsoft.Xna.Framework;

namespace Corvaine.Desktop;

/// <summary>
/// The layout check of the window (`Window:LayoutCheck`): once the menu shows, it opens in every language at each
/// window size of <see cref="Sizes"/> the forms of <see cref="Forms"/>, every menu panel, then the dialogs of
/// <see cref="Dialogs"/> over the first panel, checks the drawn widget tree with <see cref="LayoutCheck"/> and writes the
/// faults found, one a line, then the line "done N" with the number of screens checked.
/// </summary>
/// <remarks>The UI scale is the one the window runs with; a check of all scales runs the window once per scale.</remarks>
public sealed class LayoutWalk
{
    /// <summary>The window sizes checked: the smallest the layout is made for, a laptop's and a full-HD screen's.</summary>
    public static readonly IReadOnlyList<Point> Sizes = [new(1024, 600), new(1280, 800), new(1920, 1080)];

    /// <summary>The forms checked on their own, without the game behind them, at each size and language.</summary>
    public static readonly IReadOnlyList<UiPanel> Forms = [UiPanel.LoginRegisterPanel, UiPanel.SetCharacterNamePanel];

    /// <summary>The dialogs checked over the first panel at each size and language.</summary>
    public static readonly IReadOnlyList<string> Dialogs = ["popup", "result", "loss"];

    /// <summary>Drawn frames between opening a screen and checking it: cards flow into place over a few layouts.</summary>
    public const int SettleFrames = 6;

    /// <summary>Drawn frames a resize may take before the screen is checked at whatever size the window got.</summary>
    public const int ResizeFrames = 60;

    private readonly string _path;
    private readonly string? _pictures;
    private readonly List<LayoutStep> _steps = new();
    private readonly List<string> _faults = new();
    private int _current = -1;
    private int _drawn;
    private int _settled;
    private bool _checked = true;

    /// <summary>A walk over <paramref name="languages"/> × <see cref="Sizes"/> × (<see cref="Forms"/>, <paramref name="panels"/>, <see cref="Dialogs"/>) that writes to <paramref name="path"/>.</summary>
    /// <param name="pictures">A folder for a picture of each form and dialog screen and of each screen with a fault; none when null.</param>
    public LayoutWalk(string path, IEnumerable<string> languages, IEnumerable<UiPanel> panels, string? pictures = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        _path = path;
        _pictures = pictures;
        var panelList = panels.ToList();
        foreach (string language in languages)
        {
            foreach (var size in Sizes)
            {
                foreach (var form in Forms)
                {
                    _steps.Add(new LayoutStep(language, size, form));
                }
                foreach (var panel in panelList)
                {
                    _steps.Add(new LayoutStep(language, size, panel));
                }
                foreach (string dialog in Dialogs)
                {
                    _steps.Add(new LayoutStep(language, size, panelList[0], dialog));
                }
            }
        }
    }

    /// <summary>Whether the walk has begun.</summary>
    public bool Started => _current >= 0;

    /// <summary>Whether every screen was checked and the faults written.</summary>
    public bool Finished { get; private set; }

    /// <summary>The screen to show now, when the last one was checked; null while a screen settles or after the last.</summary>
    public LayoutStep? Next()
    {
        if (Finished || !_checked)
        {
            return null;
        }
        _current++;
        if (_current >= _steps.Count)
        {
            Write();
            return null;
        }
        _checked = false;
        _drawn = 0;
        _settled = 0;
        return _steps[_current];
    }

    /// <summary>After a drawn frame: checks the screen once it settled (at its size, or after <see cref="ResizeFrames"/>).</summary>
    /// <param name="window">The window's drawn area.</param>
    /// <param name="check">The faults of the tree as drawn.</param>
    /// <param name="picture">Writes the frame as drawn to a PNG file at the path given, for the screens that keep one.</param>
    public void Drawn(Rectangle window, Func<Rectangle, List<string>> check, Action<string> picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(check);
        if (_checked || Finished || _current < 0)
        {
            return;
        }
        var step = _steps[_current];
        bool sized = window.Width == step.size.X && window.Height == step.size.Y;
        _drawn++;
        // The frames to settle count from the one drawn at the new size.
        _settled = sized ? _settled + 1 : 0;
        if (sized ? _settled < SettleFrames : _drawn < ResizeFrames)
        {
            return;
        }
        string screen = string.Create(CultureInfo.InvariantCulture, $"{step.language} {step.size.X}x{step.size.Y} {step.dialog ?? step.panel.ToString()}: ");
        if (!sized)
        {
            _faults.Add(screen + string.Create(CultureInfo.InvariantCulture, $"the window stayed {window.Width}x{window.Height}"));
        }
        var faults = check(window);
        foreach (string fault in faults)
        {
            _faults.Add(screen + fault);
        }
        if (_pictures != null && (faults.Count > 0 || step.dialog != null || Forms.Contains(step.panel)))
        {
            Directory.CreateDirectory(_pictures);
            picture(Path.Combine(_pictures, string.Create(CultureInfo.InvariantCulture,
                $"{step.language.ToLowerInvariant()}-{step.size.X}x{step.size.Y}-{step.dialog ?? step.panel.ToString()}.png")));
        }
        _checked = true;
    }

    private void Write()
    {
        Finished = true;
        var text = new StringBuilder();
        foreach (string fault in _faults)
        {
            text.Append(fault).Append('\n');
        }
        text.Append(CultureInfo.InvariantCulture, $"done {_steps.Count}\n");
        string temporary = _path + ".tmp";
        File.WriteAllText(temporary, text.ToString());
        File.Move(temporary, _path, overwrite: true);
    }
}

using System.Globalization;
using System.Text;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop;

/// <summary>Writes where the window's named buttons are, so that tests can press them with real mouse events.</summary>
/// <remarks>Off unless a file is configured (`Window:LayoutFile`); the file is replaced whole, at most once a second.</remarks>
public sealed class LayoutProbe(string path)
{
    private string _last = "";
    private double _nextWrite;

    /// <summary>Writes the bounds of <paramref name="widgets"/> (shown ones only) and the open panel, when they changed.</summary>
    public void Write(double now, string openPanel, IEnumerable<(string name, Widget widget)> widgets)
    {
        if (now < _nextWrite)
        {
            return;
        }
        _nextWrite = now + 0.25;
        var text = new StringBuilder();
        text.Append("open ").Append(openPanel).Append('\n');
        foreach (var (name, widget) in widgets)
        {
            if (!IsShown(widget))
            {
                continue;
            }
            // The widget's inside (within its margin, border and padding), where it draws and where a click lands.
            var inside = widget.ActualBounds;
            var origin = widget.ToGlobal(inside.Location);
            text.Append(CultureInfo.InvariantCulture, $"{name} {origin.X} {origin.Y} {inside.Width} {inside.Height}\n");
        }
        string content = text.ToString();
        if (content == _last)
        {
            return;
        }
        _last = content;
        string temporary = path + ".tmp";
        File.WriteAllText(temporary, content);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Whether <paramref name="widget"/> and every widget above it are visible on a desktop.</summary>
    public static bool IsShown(Widget widget)
    {
        for (Widget? w = widget; w != null; w = w.Parent)
        {
            if (!w.Visible)
            {
                return false;
            }
        }
        return widget.Desktop != null;
    }
}

using System.Globalization;

namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>One reading of the window's layout file: the open menu panel and where each named widget is on the screen.</summary>
public sealed class Layout
{
    private Layout(string text, string open, IReadOnlyDictionary<string, Box> widgets)
    {
        Text = text;
        Open = open;
        Widgets = widgets;
    }

    /// <summary>The file's text.</summary>
    public string Text { get; }

    /// <summary>The menu panel the window shows ("none" when none).</summary>
    public string Open { get; }

    /// <summary>The shown widgets by name ("menu:CrimeMenuPanel", "popup:yes", "form:LoginRegisterPanel", "language:DE", ...).</summary>
    public IReadOnlyDictionary<string, Box> Widgets { get; }

    /// <summary>Whether the general or the result dialog is shown.</summary>
    public bool DialogShown => Widgets.ContainsKey("dialog:popup") || Widgets.ContainsKey("dialog:result");

    /// <summary>The menu buttons' panels in the order of the rail.</summary>
    public IReadOnlyList<string> MenuPanels => Widgets.Keys.Where(k => k.StartsWith("menu:", StringComparison.Ordinal)).Select(k => k["menu:".Length..]).ToList();

    /// <summary>Reads the file at <paramref name="path"/>; null while it does not exist yet.</summary>
    public static Layout? Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        string open = "none";
        var widgets = new Dictionary<string, Box>(StringComparer.Ordinal);
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = line.Split(' ');
            if (parts.Length == 2 && parts[0] == "open")
            {
                open = parts[1];
            }
            else if (parts.Length == 5)
            {
                int[] n = parts[1..].Select(p => int.Parse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();
                widgets[parts[0]] = new Box(n[0], n[1], n[2], n[3]);
            }
            else
            {
                throw new FormatException("unexpected layout line: " + line);
            }
        }
        return new Layout(text, open, widgets);
    }
}

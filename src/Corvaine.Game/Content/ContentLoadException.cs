namespace Corvaine.Game.Content;

/// <summary>A content or tuning file that cannot be read; the message names the file and, when known, the entry.</summary>
public sealed class ContentLoadException : Exception
{
    /// <summary>A failure without further detail.</summary>
    public ContentLoadException()
        : this("The content could not be loaded.")
    {
    }

    /// <summary>A failure described by a message.</summary>
    public ContentLoadException(string message)
        : base(message)
    {
        File = "";
    }

    /// <summary>A failure caused by another exception.</summary>
    public ContentLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "";
    }

    /// <summary>A failure in one file, and in one entry of it when <paramref name="entryIndex"/> is set.</summary>
    public ContentLoadException(string file, int? entryIndex, string? entryName, string problem, Exception? innerException = null)
        : base(Describe(file, entryIndex, entryName, problem), innerException)
    {
        File = file;
        EntryIndex = entryIndex;
        EntryName = entryName;
    }

    /// <summary>The file that failed.</summary>
    public string File { get; }

    /// <summary>The position of the failing entry in the file's array, when the failure is in one entry.</summary>
    public int? EntryIndex { get; }

    /// <summary>The definition name of the failing entry, when it has one.</summary>
    public string? EntryName { get; }

    private static string Describe(string file, int? entryIndex, string? entryName, string problem)
    {
        var where = file;
        if (entryIndex is int index)
        {
            where += ", entry " + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!string.IsNullOrEmpty(entryName))
            {
                where += " (\"" + entryName + "\")";
            }
        }
        return where + ": " + problem;
    }
}

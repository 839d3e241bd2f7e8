using Corvaine.Game.Content;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Configuration;

namespace Corvaine.Hosting;

/// <summary>The <c>Content:</c> and <c>Tuning:</c> sections: the content folder, which must exist, and tuning overrides that must apply.</summary>
internal sealed class ContentSettings
{
    /// <summary>The content folder: <c>Content:Path</c>, else content/ beside the program.</summary>
    public string Path { get; init; } = "";

    /// <summary>Reads and checks both sections.</summary>
    /// <exception cref="FormatException">The content folder does not exist.</exception>
    /// <exception cref="ContentLoadException">A <c>Tuning:</c> key names no tuning field or its value does not fit, or tuning.json is malformed.</exception>
    public static ContentSettings FromConfiguration(IConfiguration configuration)
    {
        var path = Settings.ContentPath(configuration);
        if (!Directory.Exists(path))
        {
            throw new FormatException($"Content:Path must be a folder holding the content files, not \"{path}\" (no such folder).");
        }
        // The overrides are tried on a scratch game manager, so that a wrong one stops the program before anything starts.
        TuningLoader.Apply(new GameManager(TimeProvider.System, runsServer: true), path, configuration);
        return new ContentSettings { Path = path };
    }
}

namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>Where the repository, the built game and the screenshot folder are.</summary>
public static class Repository
{
    /// <summary>The environment variable that moves the screenshot folder elsewhere.</summary>
    public const string ScreenshotFolderVariable = "CORVAINE_SCREENSHOTS";

    /// <summary>The repository's root folder: the first folder above the test assembly that holds the solution file.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The built game (`CORVAINE_GAME_DLL` overrides it).</summary>
    public static string GameDll =>
        Environment.GetEnvironmentVariable("CORVAINE_GAME_DLL") is { Length: > 0 } dll
            ? dll
            : Path.Combine(Root, "src", "Corvaine", "bin", "Release", "net10.0", "corvaine.dll");

    /// <summary>The folder screenshots go to: `CORVAINE_SCREENSHOTS`, or TestResults/screenshots under the repository root.</summary>
    public static string ScreenshotFolder =>
        Environment.GetEnvironmentVariable(ScreenshotFolderVariable) is { Length: > 0 } folder
            ? Path.GetFullPath(folder)
            : Path.Combine(Root, "TestResults", "screenshots");

    /// <summary>An empty folder for the screenshots of <paramref name="test"/> under <see cref="ScreenshotFolder"/>; an earlier run's are removed.</summary>
    public static string FreshScreenshotFolder(string test)
    {
        string folder = Path.Combine(ScreenshotFolder, test);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Corvaine.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (Corvaine.slnx) is not above " + AppContext.BaseDirectory);
    }
}

namespace Corvaine.Game.Tests.TestSupport;

/// <summary>Finds the repository's folders from the test binaries, so tests can read the shipped content set.</summary>
public static class RepositoryPaths
{
    /// <summary>The folder that holds Corvaine.slnx.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Corvaine.slnx")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new DirectoryNotFoundException("Corvaine.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The shipped content folder.</summary>
    public static string Content => Path.Combine(Root, "content");
}

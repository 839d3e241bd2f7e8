namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>A test of the real window: needs Xvfb, xdotool, ImageMagick's import and the built game.</summary>
/// <remarks>
/// Where a tool is missing the test is skipped, unless CORVAINE_REQUIRE_WINDOW=1 (set by scripts/test.sh, which installs
/// the tools) or CI=true: then it runs and fails with the reason.
/// </remarks>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The tools a window test runs.</summary>
    public static readonly string[] Tools = ["Xvfb", "xdotool", "import"];

    /// <summary>Decides at discovery whether the window tests can run here.</summary>
    public WindowFactAttribute()
    {
        bool required = Environment.GetEnvironmentVariable("CORVAINE_REQUIRE_WINDOW") == "1"
            || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (required)
        {
            return;
        }
        string[] missing = Tools.Where(tool => !Tool.Exists(tool)).ToArray();
        if (missing.Length > 0)
        {
            Skip = "needs " + string.Join(", ", missing) + " (scripts/prepare-test-env.sh installs them; CORVAINE_REQUIRE_WINDOW=1 makes this a failure)";
        }
        else if (!File.Exists(Repository.GameDll))
        {
            Skip = "needs the built game at " + Repository.GameDll + " (dotnet build -c Release)";
        }
    }
}

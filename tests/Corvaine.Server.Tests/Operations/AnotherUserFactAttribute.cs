namespace Corvaine.GameServer.Tests.Operations;

/// <summary>A fact that runs the built program as the user nobody (through setpriv); skipped where it cannot (not root, or the build is not readable by others).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AnotherUserFactAttribute : FactAttribute
{
    /// <summary>The program that switches the user.</summary>
    public const string Setpriv = "/usr/bin/setpriv";

    /// <summary>The arguments of <see cref="Setpriv"/> before the command it runs as nobody.</summary>
    public static readonly string[] AsNobody = ["--reuid=65534", "--regid=65534", "--clear-groups", "--"];

    /// <summary>Decides at discovery whether the user can be switched and reach the build.</summary>
    public AnotherUserFactAttribute()
    {
        Skip = !Environment.IsPrivilegedProcess ? "switching to another user needs root"
            : !File.Exists(Setpriv) ? "setpriv (util-linux) is not installed"
            : !OthersReach(AppContext.BaseDirectory) ? "the build is in a folder other users cannot enter"
            : null;
    }

    // Whether every folder up to the work tree's root lets others through (the program is built beside the tests).
    private static bool OthersReach(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        for (var current = new DirectoryInfo(folder); current is not null; current = current.Parent)
        {
            if ((File.GetUnixFileMode(current.FullName) & UnixFileMode.OtherExecute) == 0)
            {
                return false;
            }
        }
        return true;
    }
}

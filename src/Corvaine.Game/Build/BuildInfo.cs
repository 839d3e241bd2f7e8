using System.Reflection;

namespace Corvaine.Game.Build;

/// <summary>The version of this build and the commit it was built from, as the build stamped them into the assemblies.</summary>
/// <remarks>The build writes "VERSION+COMMIT" as the informational version; a build outside a git checkout has no commit.</remarks>
public static class BuildInfo
{
    private static readonly string Stamp =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version, e.g. "1.0.0".</summary>
    public static string Version => Stamp.Split('+')[0];

    /// <summary>The commit's first twelve hexadecimal digits; null when the build knew none.</summary>
    public static string? Commit => Stamp.Split('+') is [_, var commit, ..] && commit.Length > 0 ? commit[..Math.Min(12, commit.Length)] : null;

    /// <summary>The version with its commit, as the program and the window show it: "1.0.0 (commit 0123456789ab)".</summary>
    public static string Text => $"{Version} (commit {Commit ?? "unknown"})";
}

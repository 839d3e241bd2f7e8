using System.Diagnostics;

namespace Corvaine.Benchmarks;

/// <summary>Starts this benchmark program again as a child process in another mode, its input and output redirected: load clients that hold descriptors and garbage of their own.</summary>
internal static class ChildProcess
{
    /// <summary>Starts the program with <paramref name="arguments"/> (the mode first), through dotnet where that is how it runs.</summary>
    public static Process Start(params string[] arguments)
    {
        string self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        }
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        return Process.Start(info)!;
    }
}

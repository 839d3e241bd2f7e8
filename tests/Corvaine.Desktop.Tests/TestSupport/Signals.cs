using System.Runtime.InteropServices;

namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>Sends a Unix signal to a process (the C library's kill), for the ending a desktop session gives a program.</summary>
public static partial class Signals
{
    /// <summary>The polite end: the program may save and quit.</summary>
    public const int Terminate = 15;

    /// <summary>Sends <paramref name="signal"/> to the process <paramref name="pid"/>.</summary>
    /// <exception cref="InvalidOperationException">The signal could not be sent (no such process, no permission).</exception>
    public static void Send(int pid, int signal)
    {
        if (Kill(pid, signal) != 0)
        {
            throw new InvalidOperationException($"kill({pid}, {signal}) failed with error {Marshal.GetLastPInvokeError()}");
        }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Kill(int pid, int signal);
}

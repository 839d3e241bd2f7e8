using System.Diagnostics;
using System.Globalization;

namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>A virtual X server (Xvfb) on a free display number, stopped when disposed.</summary>
/// <remarks>
/// `CORVAINE_TEST_DISPLAYS` (for example "131-139") limits the display numbers tried, for machines that share numbers
/// between people; without it the X server picks the first free number itself and reports it.
/// </remarks>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process _process;

    private VirtualDisplay(Process process, int number)
    {
        this._process = process;
        Number = number;
    }

    /// <summary>The display's number.</summary>
    public int Number { get; }

    /// <summary>The DISPLAY value of the display.</summary>
    public string Name => ":" + Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts an X server with one screen of <paramref name="width"/> × <paramref name="height"/> at 24 bits.</summary>
    public static VirtualDisplay Start(int width, int height)
    {
        string screen = $"{width}x{height}x24";
        if (Environment.GetEnvironmentVariable("CORVAINE_TEST_DISPLAYS") is { Length: > 0 } range)
        {
            var (first, last) = ParseRange(range);
            for (int number = first; number <= last; number++)
            {
                // A lock file means the number is taken (or was, by a server that died); either way not ours to use.
                if (File.Exists($"/tmp/.X{number}-lock"))
                {
                    continue;
                }
                if (TryStart([":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", screen, "-nolisten", "tcp", "-noreset", "-displayfd", "1"]) is { } display)
                {
                    return display;
                }
            }
            throw new InvalidOperationException("No display number in CORVAINE_TEST_DISPLAYS=" + range + " is free.");
        }
        return TryStart(["-screen", "0", screen, "-nolisten", "tcp", "-noreset", "-displayfd", "1"])
            ?? throw new InvalidOperationException("Xvfb did not start.");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // SIGTERM lets the X server remove its lock file and socket; only one that does not end is killed.
            Signals.Send(_process.Id, Signals.Terminate);
            if (!_process.WaitForExit(10_000))
            {
                _process.Kill();
                _process.WaitForExit(10_000);
            }
        }
        _process.Dispose();
    }

    private static VirtualDisplay? TryStart(string[] arguments)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        // Xvfb's own chatter (font warnings) is not needed; it is drained so that the pipe never fills.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // With -displayfd the server writes its display number once it accepts connections; a taken number ends it instead.
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(StartTimeout) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            return new VirtualDisplay(process, number);
        }
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit(10_000);
        process.Dispose();
        return null;
    }

    private static (int first, int last) ParseRange(string range)
    {
        string[] parts = range.Split('-', 2);
        int first = int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
        int last = parts.Length == 2 ? int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture) : first;
        return (first, last);
    }
}

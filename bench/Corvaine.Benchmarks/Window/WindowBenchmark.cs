using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Corvaine.Desktop;
using Corvaine.Desktop.Tests.TestSupport;

namespace Corvaine.Benchmarks.Window;

/// <summary>
/// The game window under a virtual X server with Mesa's software OpenGL: start-up time, CPU use of the idle window, and
/// the frame cost with a busy panel open against an empty MonoGame frame measured in the same run.
/// </summary>
/// <remarks>
/// Usage: window [--seconds S] [--idle-seconds I] [--panel Name]. Starts Xvfb, then the empty frame (this program's
/// `window-empty` mode) and `corvaine play` (built with -c Release) one after the other on it. The game is driven with
/// X input events: it registers, names a character and opens the panel (default the inventory). A frame's cost is its
/// busy time, from the start of Update to the end of the presented draw; CPU use is read from /proc (all threads,
/// Mesa's renderer included) and given in percent of one core.
/// </remarks>
internal static partial class WindowBenchmark
{
    public static int Run(string[] args)
    {
        double seconds = Option(args, "--seconds", 10);
        double idleSeconds = Option(args, "--idle-seconds", 10);
        string panel = TextOption(args, "--panel", "InventoryMenuPanel");
        int interval = Math.Max(1, (int)Math.Round(seconds));
        string folder = Path.Combine(Path.GetTempPath(), "corvaine-window-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var display = VirtualDisplay.Start(1280, 800);
            Console.WriteLine($"window: Xvfb {display.Name} 1280x800x24, Mesa software OpenGL; measuring {seconds:0.#} s, idle {idleSeconds:0.#} s");
            var empty = RunEmpty(display, seconds, interval);

            var started = Stopwatch.StartNew();
            using var game = GameWindow.Start(display, Path.Combine(folder, "game"),
                "--Logging:LogLevel:Corvaine.Desktop=Debug", "--Window:FrameReportSeconds=" + interval.ToString(CultureInfo.InvariantCulture));
            // The game runs its own server, so nothing is asked: the login screen connects by itself.
            game.WaitForLoginScreen(GameWindow.StartTimeout);
            double loginScreen = started.Elapsed.TotalMilliseconds;
            string logged = LoginScreenLine().Match(game.Output) is { Success: true } m ? m.Groups[1].Value + " ms" : "not logged";
            Console.WriteLine($"window start-up: first frame after {logged} (logged by the window), login screen connected after {loginScreen:N0} ms " +
                "from the process start (server, window, fonts, pictures, connection)");

            // Idle begins once the window has settled after the last key press: from the next frame report on.
            WaitForNextReport(game);
            var idle = Measure(game, idleSeconds);
            Console.WriteLine($"window idle (login screen, no input) over {idleSeconds:0.#} s: CPU {idle.cpuPercent:N1} % of one core" + Frames(idle.figures));

            game.Register("bench@corvaine.test", "bench-password");
            game.NameCharacter("Bencher");
            game.AnswerInfoBoxesUntilTheMenuShows();
            game.OpenMenuPanel(panel);
            // The panel's first frames (pictures, layout) are not what is measured: the next report starts the measurement.
            WaitForNextReport(game);
            var busy = Measure(game, seconds);
            Console.WriteLine($"window {panel} open over {seconds:0.#} s: CPU {busy.cpuPercent:N1} % of one core" + Frames(busy.figures));
            Console.WriteLine($"window empty MonoGame frame over {seconds:0.#} s: CPU {empty.cpuPercent:N1} % of one core" + Frames(empty.figures));
            if (busy.figures.Count > 0 && empty.figures.Count > 0)
            {
                double panelMs = busy.figures.Average(f => f.MeanDrawnMilliseconds);
                double emptyMs = empty.figures.Average(f => f.MeanDrawnMilliseconds);
                Console.WriteLine($"window frame time of a drawn frame: {panelMs:N2} ms with {panel} open against {emptyMs:N2} ms for the empty frame ({panelMs - emptyMs:N2} ms more; 33.3 ms is one frame at 30 per second)");
            }
            int exit = game.Terminate();
            return exit == 0 && busy.figures.Count > 0 && empty.figures.Count > 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>One interval's figures as a line, in the form the window logs them.</summary>
    public static string FiguresLine(FrameFigures f) => string.Create(CultureInfo.InvariantCulture,
        $"Frames: {f.Frames} in {f.Seconds:0.0} s, {f.Drawn} drawn, busy {f.MeanBusyMilliseconds:0.00} ms mean, {f.MeanDrawnMilliseconds:0.00} ms mean drawn, {f.LongestBusyMilliseconds:0.00} ms longest");

    public static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string TextOption(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    private static (double cpuPercent, List<FrameFigures> figures) RunEmpty(VirtualDisplay display, double seconds, int interval)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[] { typeof(WindowBenchmark).Assembly.Location, "window-empty", "--seconds", (seconds + interval).ToString(CultureInfo.InvariantCulture), "--interval", interval.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["SDL_AUDIODRIVER"] = "dummy";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the empty frame");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // The first interval includes the window's start; CPU is read over the last one only.
        Deadline.Until(() => process.HasExited || output.IsCompleted || CpuSeconds(process.Id) > 0, TimeSpan.FromSeconds(30), "the empty frame to start");
        double cpuPercent = 0;
        if (!process.HasExited)
        {
            var clock = Stopwatch.StartNew();
            Deadline.Until(() => process.HasExited || clock.Elapsed.TotalSeconds >= interval, TimeSpan.FromSeconds(interval + 30), "the empty frame's first interval");
            if (!process.HasExited)
            {
                double cpuStart = CpuSeconds(process.Id);
                var measured = Stopwatch.StartNew();
                Deadline.Until(() => process.HasExited || measured.Elapsed.TotalSeconds >= seconds - 0.5, TimeSpan.FromSeconds(seconds + 30), "the empty frame's measurement");
                double cpuEnd = process.HasExited ? cpuStart : CpuSeconds(process.Id);
                cpuPercent = (cpuEnd - cpuStart) / measured.Elapsed.TotalSeconds * 100;
            }
        }
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds + 60)))
        {
            process.Kill();
            throw new TimeoutException("the empty frame did not end");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("the empty frame failed: " + error.Result);
        }
        var figures = Parse(output.Result);
        // Its first interval holds the window's start; the later ones are the steady frames.
        return (cpuPercent, figures.Count > 1 ? figures.Skip(1).ToList() : figures);
    }

    private static (double cpuPercent, List<FrameFigures> figures) Measure(GameWindow game, double seconds)
    {
        int from = game.Output.Length;
        double cpuStart = CpuSeconds(game.ProcessId);
        var clock = Stopwatch.StartNew();
        // The measurement runs for its time; the game is checked for having quit meanwhile.
        Deadline.Until(() => clock.Elapsed.TotalSeconds >= seconds, TimeSpan.FromSeconds(seconds + 30), "the measurement");
        double cpuEnd = CpuSeconds(game.ProcessId);
        double elapsed = clock.Elapsed.TotalSeconds;
        WaitForNextReport(game, from);
        return ((cpuEnd - cpuStart) / elapsed * 100, Parse(game.Output[from..]));
    }

    private static void WaitForNextReport(GameWindow game, int? from = null)
    {
        int start = from ?? game.Output.Length;
        Deadline.Until(() => FramesLine().IsMatch(game.Output[start..]), GameWindow.StepTimeout, "the window's frame figures");
    }

    private static List<FrameFigures> Parse(string output) =>
        FramesLine().Matches(output).Select(m => new FrameFigures(
            int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture))).ToList();

    private static string Frames(List<FrameFigures> figures)
    {
        if (figures.Count == 0)
        {
            return "; no frame figures";
        }
        double seconds = figures.Sum(f => f.Seconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"; {figures.Sum(f => f.Frames) / seconds:0.0} frames/s, {figures.Sum(f => f.Drawn) / seconds:0.0} drawn/s, busy {figures.Average(f => f.MeanBusyMilliseconds):0.00} ms mean per frame, {figures.Average(f => f.MeanDrawnMilliseconds):0.00} ms per drawn frame, longest {figures.Max(f => f.LongestBusyMilliseconds):0.00} ms");
    }

    /// <summary>User and system CPU time of a process so far, in seconds, from /proc/PID/stat.</summary>
    private static double CpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name in parentheses may hold spaces; the fields after it are fixed: utime is the 12th, stime the 13th.
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    [GeneratedRegex(@"Frames: (\d+) in ([\d.]+) s, (\d+) drawn, busy ([\d.]+) ms mean, ([\d.]+) ms mean drawn, ([\d.]+) ms longest")]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"Login screen up after (\d+) ms")]
    private static partial Regex LoginScreenLine();
}

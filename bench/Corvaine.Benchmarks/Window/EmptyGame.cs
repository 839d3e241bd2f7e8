using System.Diagnostics;
using Corvaine.Desktop;
using Microsoft.Xna.Framework;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Corvaine.Benchmarks.Window;

/// <summary>The cheapest MonoGame window: the game window's size and frame pace, and a frame that only clears the screen.</summary>
/// <remarks>Measured with the same frame meter as the game window, so the two figures compare.</remarks>
internal sealed class EmptyGame : XnaGame
{
    private readonly FrameMeter _meter;
    private readonly TimeSpan _runFor;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<FrameFigures> _figures = new();

    public EmptyGame(TimeSpan runFor, int reportSeconds)
    {
        this._runFor = runFor;
        _meter = new FrameMeter(reportSeconds);
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 800,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 30);
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Empty frame";
    }

    /// <summary>The figures of every full interval.</summary>
    public IReadOnlyList<FrameFigures> Figures => _figures;

    /// <summary>`window-empty --seconds S --interval I`: runs the empty window for S seconds and prints one line per interval.</summary>
    public static int Run(string[] args)
    {
        double seconds = WindowBenchmark.Option(args, "--seconds", 10);
        int interval = (int)WindowBenchmark.Option(args, "--interval", 5);
        using var game = new EmptyGame(TimeSpan.FromSeconds(seconds), interval);
        game.Run();
        foreach (var f in game.Figures)
        {
            Console.WriteLine(WindowBenchmark.FiguresLine(f));
        }
        return game.Figures.Count > 0 ? 0 : 1;
    }

    protected override void Update(GameTime gameTime)
    {
        _meter.BeginFrame();
        if (_clock.Elapsed >= _runFor)
        {
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(14, 15, 18));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_meter.EndFrame(wasDrawn: true) is { } f)
        {
            _figures.Add(f);
        }
    }
}

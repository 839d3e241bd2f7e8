using System.Diagnostics;

namespace Corvaine.Desktop;

/// <summary>Measures how long the frames of a window are busy (from the start of Update to the end of the presented draw) and sums them up per interval.</summary>
/// <remarks>The waiting between frames is not counted, so the figure is the cost of a frame, not the frame rate.</remarks>
public sealed class FrameMeter(double intervalSeconds)
{
    private long _intervalStart = Stopwatch.GetTimestamp();
    private long _frameStart;
    private bool _inFrame;
    private int _frames;
    private int _drawn;
    private double _busy;
    private double _busyDrawing;
    private double _longest;

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _inFrame = true;
    }

    /// <summary>Marks the end of the frame begun last; returns the figures of the interval when it is over, otherwise null.</summary>
    /// <param name="wasDrawn">Whether the frame drew and presented the screen.</param>
    public FrameFigures? EndFrame(bool wasDrawn)
    {
        if (!_inFrame)
        {
            return null;
        }
        _inFrame = false;
        long now = Stopwatch.GetTimestamp();
        double milliseconds = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        _frames++;
        _drawn += wasDrawn ? 1 : 0;
        _busy += milliseconds;
        _busyDrawing += wasDrawn ? milliseconds : 0;
        _longest = Math.Max(_longest, milliseconds);
        double seconds = Stopwatch.GetElapsedTime(_intervalStart, now).TotalSeconds;
        if (seconds < intervalSeconds)
        {
            return null;
        }
        var figures = new FrameFigures(_frames, _drawn, seconds, _busy / _frames, _drawn > 0 ? _busyDrawing / _drawn : 0, _longest);
        _intervalStart = now;
        _frames = _drawn = 0;
        _busy = _busyDrawing = _longest = 0;
        return figures;
    }
}

using System.Diagnostics;

namespace Corvaine.Desktop;

/// <summary>Measures how long the frames of a window are busy (from the start of Update to the end of the presented draw) and sums them up per interval.</summary>
/// <remarks>The waiting between frames is not counted, so the figure is the cost of a frame, not the frame rate.</remarks>
public sealed class FrameMeter(double intervalSeconds)
{
    private long intervalStart = Stopwatch.GetTimestamp();
    private long frameStart;
    private bool inFrame;
    private int frames;
    private int drawn;
    private double busy;
    private double busyDrawing;
    private double longest;

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        inFrame = true;
    }

    /// <summary>Marks the end of the frame begun last; returns the figures of the interval when it is over, otherwise null.</summary>
    /// <param name="wasDrawn">Whether the frame drew and presented the screen.</param>
    public FrameFigures? EndFrame(bool wasDrawn)
    {
        if (!inFrame)
        {
            return null;
        }
        inFrame = false;
        long now = Stopwatch.GetTimestamp();
        double milliseconds = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
        frames++;
        drawn += wasDrawn ? 1 : 0;
        busy += milliseconds;
        busyDrawing += wasDrawn ? milliseconds : 0;
        longest = Math.Max(longest, milliseconds);
        double seconds = Stopwatch.GetElapsedTime(intervalStart, now).TotalSeconds;
        if (seconds < intervalSeconds)
        {
            return null;
        }
        var figures = new FrameFigures(frames, drawn, seconds, busy / frames, drawn > 0 ? busyDrawing / drawn : 0, longest);
        intervalStart = now;
        frames = drawn = 0;
        busy = busyDrawing = longest = 0;
        return figures;
    }
}

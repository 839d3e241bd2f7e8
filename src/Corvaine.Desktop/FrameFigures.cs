namespace Corvaine.Desktop;

/// <summary>The frames of one measuring interval: how many ran and drew, and how long they were busy.</summary>
/// <param name="Frames">Frames that ran.</param>
/// <param name="Drawn">Frames that drew and presented the screen.</param>
/// <param name="Seconds">The interval's length.</param>
/// <param name="MeanBusyMilliseconds">Mean busy time of a frame, drawn or not.</param>
/// <param name="MeanDrawnMilliseconds">Mean busy time of a frame that drew (0 when none drew).</param>
/// <param name="LongestBusyMilliseconds">The busiest frame.</param>
public readonly record struct FrameFigures(int Frames, int Drawn, double Seconds, double MeanBusyMilliseconds, double MeanDrawnMilliseconds, double LongestBusyMilliseconds);

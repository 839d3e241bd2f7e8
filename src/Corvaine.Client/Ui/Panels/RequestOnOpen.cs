namespace Corvaine.Client.Ui.Panels;

/// <summary>Tells a panel model, from the frames it is updated in, when its panel has just been opened.</summary>
/// <remarks>A model updates in every frame while its panel is open and in none while it is closed, so a gap between two updates is a new opening.</remarks>
public sealed class RequestOnOpen(Func<double> appTime)
{
    /// <summary>A gap between two updates longer than this (in seconds) counts as the panel closed and opened again.</summary>
    public const double GapSeconds = 0.5;

    private double _lastSeen = double.NegativeInfinity;

    /// <summary>Call once per update: true at the first update after the panel was opened.</summary>
    public bool Opened()
    {
        double now = appTime();
        bool opened = now - _lastSeen > GapSeconds;
        _lastSeen = now;
        return opened;
    }
}

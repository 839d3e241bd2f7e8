namespace Corvaine.Client.Services.StandIn;

/// <summary>How the desktop's stand-in advertising behaves (`Client:Ads:*`).</summary>
public sealed class StandInAdOptions
{
    /// <summary>Seconds a load takes before it completes or fails.</summary>
    public double loadSeconds = 1;

    /// <summary>Seconds a video plays before it rewards (`Client:Ads:VideoSeconds`).</summary>
    public double videoSeconds = 5;

    /// <summary>Whether every load fails (`Client:Ads:FailLoading`), for tests and for players who want no videos.</summary>
    public bool failLoading;
}

namespace Corvaine.Client.Services;

/// <summary>The status of an analytics progression event; the game sends only completions.</summary>
public enum ProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}

namespace Corvaine.Client.Ui.Shell;

/// <summary>One of the top bar's rise indicators: each call shows it for a second; whichever call ends first hides it.</summary>
public sealed class RiseIndicator
{
    /// <summary>How long one call keeps the indicator visible, in seconds.</summary>
    public const double ShowSeconds = 1.0;

    private readonly List<double> ends = new();

    /// <summary>Whether the indicator is shown.</summary>
    public bool visible;

    /// <summary>Shows the indicator now and arranges for it to be hidden a second later.</summary>
    public void Play(double now)
    {
        visible = true;
        ends.Add(now + ShowSeconds);
    }

    /// <summary>Ends every call whose second has passed; each ending hides the shared indicator.</summary>
    public void Update(double now)
    {
        for (int i = ends.Count - 1; i >= 0; i--)
        {
            if (ends[i] <= now)
            {
                ends.RemoveAt(i);
                visible = false;
            }
        }
    }
}

namespace Corvaine.Client.Ui.Shell;

/// <summary>One of the top bar's rise indicators: each call shows it for a second; whichever call ends first hides it.</summary>
public sealed class RiseIndicator
{
    /// <summary>How long one call keeps the indicator visible, in seconds.</summary>
    public const double ShowSeconds = 1.0;

    private readonly List<double> _ends = new();

    /// <summary>Whether the indicator is shown.</summary>
    public bool visible;

    /// <summary>Shows the indicator now and arranges for it to be hidden a second later.</summary>
    public void Play(double now)
    {
        visible = true;
        _ends.Add(now + ShowSeconds);
    }

    /// <summary>Ends every call whose second has passed; each ending hides the shared indicator.</summary>
    public void Update(double now)
    {
        for (int i = _ends.Count - 1; i >= 0; i--)
        {
            if (_ends[i] <= now)
            {
                _ends.RemoveAt(i);
                visible = false;
            }
        }
    }
}

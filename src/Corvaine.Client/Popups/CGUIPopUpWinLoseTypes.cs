namespace Corvaine.Client.Popups;

/// <summary>The kind of a result dialog's last show; only a win draws pictures.</summary>
public enum CGUIPopUpWinLoseTypes
{
    Win = 0,
    Lost = 1,
    None = 2,
}

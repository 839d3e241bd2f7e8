namespace Corvaine.Client.Popups;

/// <summary>The three forms of a dialog; it names them and is never stored.</summary>
public enum CGUIPopUpTypes
{
    Info = 0,
    Question = 1,
    Status = 2,
}

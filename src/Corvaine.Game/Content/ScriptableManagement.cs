namespace Corvaine.Game.Content;

/// <summary>A business that a player buys by the unit; each unit yields its income once per six-hour block.</summary>
public class ScriptableManagement : ScriptableDefinition
{
    public string image = "";
    public string _name = "";
    public string description = "";
    /// <summary>Price of one unit.</summary>
    public int buyPrice;
    /// <summary>Money one unit yields per collection.</summary>
    public int income;
}

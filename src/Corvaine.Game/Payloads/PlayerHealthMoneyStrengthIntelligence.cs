namespace Corvaine.Game.Payloads;

/// <summary>The result of a training: current health, money and the stored base strength and intelligence.</summary>
public sealed class PlayerHealthMoneyStrengthIntelligence
{
    /// <summary>The player's current health.</summary>
    public int health;
    public int money;
    /// <summary>The stored base strength, without equipment or VIP.</summary>
    public float strength;
    /// <summary>The stored base intelligence, without equipment or VIP.</summary>
    public float intelligence;
}

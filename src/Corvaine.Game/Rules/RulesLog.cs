using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Rules;

/// <summary>The log lines of the rules: the routine fight lines logged at error level by design, the fight scores and the inventory's failures.</summary>
public static partial class RulesLog
{
    /// <summary>The player (the attacker, the thief) won a fight.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Player Win")]
    public static partial void PlayerWin(ILogger logger);

    /// <summary>The opponent won a fight.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Enemy Win")]
    public static partial void EnemyWin(ILogger logger);

    /// <summary>A story mission request arrived.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Do Story")]
    public static partial void DoStory(ILogger logger);

    /// <summary>A smuggling purchase was refused for money or room.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "5")]
    public static partial void SmugglingPurchaseRefused(ILogger logger);

    /// <summary>The inventory could not take every unit.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "inventory add failed: {Item} {Remaining}")]
    public static partial void InventoryAddFailed(ILogger logger, string item, int remaining);

    /// <summary>The numbers of one fight: the ratios, the factors, both scores and the roll.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "{IntelligenceRatio} {OpponentIntelligenceRatio} {PlayerStrengthFactor} {OpponentStrengthFactor} {PlayerScore} {OpponentScore} {Roll}")]
    public static partial void FightScores(ILogger logger, float intelligenceRatio, float opponentIntelligenceRatio, float playerStrengthFactor,
        float opponentStrengthFactor, float playerScore, float opponentScore, float roll);
}

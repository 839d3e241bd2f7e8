using Corvaine.Game.Content;

namespace Corvaine.GameServer.Tests.Testing;

/// <summary>The crime targets, story mission, property and business of the test content.</summary>
public static partial class TestContent
{
    /// <summary>A crime a new character wins all but surely (its intelligence is a ten-thousandth of the player's); pays 250 money and 12 crime points.</summary>
    public static readonly ScriptableEnemy Mugging = new()
    {
        name = "Mugging", rank = -1, healthRequirement = 10, attack = 0, defense = 0, strength = 1, intelligence = 0.0001f,
        moneyMin = 250, moneyMax = 250, crimePointMin = 12, crimePointMax = 12, attackPeriod = 60, jailRate = 0, jailSeconds = 60,
    };

    /// <summary>A crime a new character loses all but surely, and that jails every loser for 600 seconds.</summary>
    public static readonly ScriptableEnemy BankHeist = new()
    {
        name = "BankHeist", rank = -1, healthRequirement = 20, attack = 100_000, defense = 0, strength = 1, intelligence = 1,
        moneyMin = 5000, moneyMax = 5000, crimePointMin = 100, crimePointMax = 100, attackPeriod = 120, jailRate = 100, jailSeconds = 600,
    };

    /// <summary>The first story mission, won all but surely; pays 400 money and 30 crime points.</summary>
    public static readonly ScriptableStory Prologue = new()
    {
        name = "Prologue", storyNo = 0, healthRequirement = 15, attack = 0, defense = 0, strength = 1, intelligence = 0.0001f,
        moneyMin = 400, moneyMax = 400, crimePointMin = 30, crimePointMax = 30,
    };

    /// <summary>A property of price 1000 and income 100.</summary>
    public static readonly ScriptableRealEstate Apartment = new() { name = "Apartment", buyPrice = 1000, income = 100 };

    /// <summary>A business of price 500 and income 70.</summary>
    public static readonly ScriptableManagement Casino = new() { name = "Casino", buyPrice = 500, income = 70 };
}

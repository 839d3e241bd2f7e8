namespace Corvaine.Game.Balance;

/// <summary>What the simulated player of a <see cref="ProgressionReport"/> sees at the end of one hour of play, or at its start.</summary>
/// <param name="hour">The hour just ended, from 1; 0 for the new character before it plays.</param>
/// <param name="openByWord">How many open crimes read each odds word, by term key ("tooEasy" ... "tooHard").</param>
/// <param name="nextStory">The name of the next story mission; empty when the story is done.</param>
/// <param name="nextStoryChance">The win chance in percent of the next mission; -1 when the story is done.</param>
/// <param name="storiesWon">The last story number won; -1 before the first.</param>
/// <param name="moneyThisHour">Expected money earned by crimes and missions in this hour (spending not deducted).</param>
/// <param name="money">The expected purse at the end of the hour.</param>
/// <param name="crimePoints">Expected crime points at the end of the hour.</param>
/// <param name="attack">Derived attack, gear included.</param>
/// <param name="defense">Derived defense, gear included.</param>
/// <param name="strength">Derived strength, gear included.</param>
/// <param name="intelligence">Derived intelligence, gear included.</param>
/// <param name="bribe">The bribe price of a fresh jail term of the best open crime.</param>
/// <param name="bestCrimeMoney">The mean reward of that crime.</param>
/// <param name="crimes">Crimes attempted in this hour.</param>
/// <param name="trainings">Trainings done in this hour.</param>
/// <param name="boughtGear">Gear bought in this hour, by definition name.</param>
public sealed record ProgressionHour(
    int hour,
    IReadOnlyDictionary<string, int> openByWord,
    string nextStory,
    float nextStoryChance,
    int storiesWon,
    double moneyThisHour,
    double money,
    double crimePoints,
    int attack,
    int defense,
    float strength,
    float intelligence,
    int bribe,
    double bestCrimeMoney,
    int crimes,
    int trainings,
    IReadOnlyList<string> boughtGear)
{
    /// <summary>How many distinct odds words the open crimes read.</summary>
    public int DistinctWords => openByWord.Count(w => w.Value > 0);
}

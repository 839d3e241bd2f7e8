using Corvaine.Game.Content;

namespace Corvaine.Game.Balance;

/// <summary>One step of a typical character's progress: what it wears and has trained, what the step cost, and its win chances.</summary>
/// <param name="name">Short description of the step.</param>
/// <param name="gear">The pieces worn, by equipment slot; null for an empty slot.</param>
/// <param name="boughtGear">The pieces bought at this step.</param>
/// <param name="trainedStrength">Trained strength after the step.</param>
/// <param name="trainedIntelligence">Trained intelligence after the step.</param>
/// <param name="attack">Derived attack of the character.</param>
/// <param name="defense">Derived defense.</param>
/// <param name="strength">Derived strength.</param>
/// <param name="intelligence">Derived intelligence.</param>
/// <param name="cost">What this step cost.</param>
/// <param name="total">What every step up to and including this one cost.</param>
/// <param name="crimeChances">Win chance in percent against each crime target, in the report's crime order.</param>
/// <param name="storyChances">Win chance in percent in each story mission, in story order.</param>
/// <param name="storiesWon">The last story number the typical character has won once this step is done; -1 before the first.</param>
public sealed record BalanceStage(
    string name,
    IReadOnlyList<EquipmentItem?> gear,
    IReadOnlyList<EquipmentItem> boughtGear,
    float trainedStrength,
    float trainedIntelligence,
    int attack,
    int defense,
    float strength,
    float intelligence,
    BalanceCost cost,
    BalanceCost total,
    IReadOnlyList<float> crimeChances,
    IReadOnlyList<float> storyChances,
    int storiesWon);

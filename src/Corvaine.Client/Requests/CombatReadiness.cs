namespace Corvaine.Client.Requests;

/// <summary>Whether a character may start a fight, and if not, what it lacks.</summary>
public enum CombatReadiness
{
    /// <summary>Equipped and trained: the fight request may be sent.</summary>
    Ready,

    /// <summary>There is no player mirror.</summary>
    NoMirror,

    /// <summary>Not equipped, but the inventory holds equipment to put on.</summary>
    NeedsToEquip,

    /// <summary>Equipped but untrained.</summary>
    NeedsToTrain,

    /// <summary>Neither equipped nor holding anything to equip.</summary>
    NeedsWeaponAndArmour,
}

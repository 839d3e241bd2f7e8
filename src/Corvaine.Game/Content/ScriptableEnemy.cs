namespace Corvaine.Game.Content;

/// <summary>A crime target: its fight values, rewards, cooldown and jail risk.</summary>
public class ScriptableEnemy : ScriptableDefinition
{
    public bool doWithClan;
    /// <summary>Story number the player must have completed before the crime opens.</summary>
    public int rank = -1;
    public string image = "";
    /// <summary>Term key of the display name.</summary>
    public string _name = "";
    public string description = "";
    public int healthRequirement;
    public int attack;
    public int defense;
    public float strength;
    public float intelligence;
    public int moneyMin;
    public int moneyMax;
    public int crimePointMin;
    public int crimePointMax;
    /// <summary>Cooldown after an attempt, in seconds.</summary>
    public float attackPeriod = 60;
    /// <summary>Chance in percent of jail after a lost attempt.</summary>
    public float jailRate;
    public float jailSeconds;
}

namespace Corvaine.Game.Content;

/// <summary>A story mission, played in order of its story number; no cooldown and no jail.</summary>
public class ScriptableStory : ScriptableDefinition
{
    public int storyNo = -1;
    public string image = "";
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
}

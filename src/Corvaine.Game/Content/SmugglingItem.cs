namespace Corvaine.Game.Content;

/// <summary>A smuggling good: traded on the smuggling market only, never bought back by the shop.</summary>
public class SmugglingItem : ScriptableItem
{
    /// <summary>Runs the item validation, then marks the good not sellable so the shop never takes it.</summary>
    public override void Validate()
    {
        base.Validate();
        sellable = false;
    }
}

namespace Corvaine.Game.Content;

/// <summary>The common base of every content definition: the definition name from which its stable hash is computed.</summary>
public abstract class ScriptableDefinition
{
    /// <summary>The definition name, unique within its kind; its stable hash names the definition everywhere.</summary>
    public string name = "";

    /// <inheritdoc />
    public override string ToString() => GetType().Name + " " + name;
}

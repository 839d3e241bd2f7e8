namespace Corvaine.Desktop.Tests;

/// <summary>Window tests that draw every frame for a minute or more, or keep the window drawing with input for long:
/// they run after the others, not beside them, so that their load does not hold up the others' steps past their deadlines.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    /// <summary>The collection's name.</summary>
    public const string Name = "window tests run alone";
}

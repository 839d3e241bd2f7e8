namespace Corvaine.Client.Ui.Panels;

/// <summary>The models of one menu panel (its cards, its help overlay), redrawn together every frame in the order given.</summary>
public sealed class ModelGroup(IEnumerable<IPanelModel> models) : IPanelModel
{
    /// <summary>The models, in the order they are redrawn.</summary>
    public IReadOnlyList<IPanelModel> Models { get; } = models.ToArray();

    /// <inheritdoc />
    public void Update()
    {
        foreach (var model in Models)
        {
            model.Update();
        }
    }
}

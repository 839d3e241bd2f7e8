namespace Corvaine.Client.Ui;

/// <summary>A panel's model: every frame it computes what its controls show from the mirror, the content and the game clock.</summary>
public interface IPanelModel
{
    /// <summary>Redraws the model's state for this frame; without a mirror it leaves the state as it is.</summary>
    void Update();
}

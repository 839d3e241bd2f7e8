using Corvaine.Game.Payloads;

namespace Corvaine.Client.Ui;

/// <summary>The chat panel as message handling sees it.</summary>
public interface IUIChat
{
    /// <summary>Adds a received chat line to the panel.</summary>
    void AddMessage(ChatMessage message);
}

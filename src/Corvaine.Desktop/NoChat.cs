using Corvaine.Client.Ui;
using Corvaine.Game.Payloads;

namespace Corvaine.Desktop;

/// <summary>The chat panel until the window draws one: received lines are not kept.</summary>
internal sealed class NoChat : IUIChat
{
    /// <inheritdoc />
    public void AddMessage(ChatMessage message)
    {
    }
}

using Corvaine.Client.Ui;
using Corvaine.Game.Payloads;

namespace Corvaine.Client.Headless;

/// <summary>A chat panel without a window that keeps every line it is given.</summary>
public sealed class RecordingChat : IUIChat
{
    /// <summary>The lines received, oldest first.</summary>
    public List<ChatMessage> Messages { get; } = new();

    /// <inheritdoc />
    public void AddMessage(ChatMessage message) => Messages.Add(message);
}

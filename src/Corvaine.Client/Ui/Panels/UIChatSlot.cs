using Corvaine.Game.Content;
using Corvaine.Game.Payloads;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One chat line: the sender and the text, both in the colour of the sender's VIP level.</summary>
public sealed class UIChatSlot(UiContext context) : IPanelModel
{
    /// <summary>The line this row shows; set by the chat panel every frame.</summary>
    public ChatMessage? chatMessage;

    /// <summary>The sender's character name.</summary>
    public string senderText = "";

    /// <summary>The text of the line.</summary>
    public string messageText = "";

    /// <summary>The colour of both texts: the VIP level's chat colour, black without one.</summary>
    public ColorRgba color = ColorRgba.Black;

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is null || chatMessage is not { } message)
        {
            return;
        }
        senderText = message.sender ?? "";
        messageText = message.message ?? "";
        color = ColorOf(context.content, message.vipHash);
    }

    /// <summary>A press on the row; a chat line does nothing when pressed.</summary>
    public void Click()
    {
    }

    /// <summary>The chat colour of the VIP definition whose hash is <paramref name="vipHash"/>; black for 0 or a hash that names none.</summary>
    public static ColorRgba ColorOf(ContentSet content, int vipHash)
    {
        ArgumentNullException.ThrowIfNull(content);
        return vipHash != 0 && content.VIPs.TryGet(vipHash, out var vip) ? vip.chatMessageColor : ColorRgba.Black;
    }
}

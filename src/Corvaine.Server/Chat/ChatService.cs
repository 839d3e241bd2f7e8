using Corvaine.Game.Chat;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Messaging;
using Corvaine.GameServer.Players;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Chat;

/// <summary>Relays chat texts: whisper, local or guild, chosen by the leading command; nothing is stored and no reply is sent.</summary>
public sealed class ChatService(GameManager gameManager, OnlinePlayers players, MessageSender sender, ILogger log)
{
    /// <summary>Relays one chat text of the player to its channel: whisper, local or guild, chosen by the leading command.</summary>
    /// <remarks>
    /// Only the record's text is read: the sender is always the connection's player, whatever the record's sender says.
    /// Nothing is stored and no reply is sent; malformed or undeliverable texts are dropped.
    /// </remarks>
    public void ProcessChatMessage(Player player, ChatMessage cm)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(cm);
        var route = ChatRoute.Of(gameManager, cm.message, player.charName);
        switch (route.Kind)
        {
            case ChatRouteKind.Whisper:
                MsgWhisper(player, route.To, route.Body);
                break;
            case ChatRouteKind.WhisperIncomplete:
                ChatLog.InvalidWhisper(log, route.To, route.Body);
                break;
            case ChatRouteKind.WhisperToSelf:
                ChatLog.WhisperToSelf(log);
                break;
            case ChatRouteKind.Local:
                MsgLocal(player, route.Body);
                break;
            case ChatRouteKind.Guild:
                MsgGuild(player, route.Body);
                break;
        }
    }

    /// <summary>The text after "command "; empty when the text does not start so.</summary>
    public static string ParseGeneral(string command, string? msg) => ChatRoute.AfterCommand(command, msg);

    /// <summary>The receiver and text of "command name text".</summary>
    public static (string to, string body) ParsePM(string command, string? pm) => ChatRoute.SplitWhisper(command, pm);

    /// <summary>Sends the text to the first logged-in player of that exact character name; the sender gets no copy.</summary>
    public void MsgWhisper(Player player, string whisperTo, string message)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (players.Find(whisperTo) is not { } receiver)
        {
            return;
        }
        sender.Send(receiver, NetMessageTypes.SendChatMessage, ChatText(player, gameManager.whisper.command, message));
    }

    /// <summary>Sends the text to every logged-in player, the sender included.</summary>
    public void MsgLocal(Player player, string message)
    {
        ArgumentNullException.ThrowIfNull(player);
        var text = ChatText(player, gameManager.local.command, message);
        sender.Broadcast(players.All, NetMessageTypes.SendChatMessage, text);
    }

    /// <summary>Sends the text to the online members of the sender's guild, the sender included; nothing without a guild.</summary>
    public void MsgGuild(Player player, string message)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrEmpty(player.guild.name) || player.guild.onlineMembers is not { } members)
        {
            return;
        }
        var text = ChatText(player, gameManager.guild.command, message);
        sender.Broadcast(members, NetMessageTypes.SendChatMessage, text);
    }

    // The relayed record: stamped with the connection's player, never with what the client claimed.
    private static string ChatText(Player sender, string identifier, string message) => WireJson.Write(new ChatMessage
    {
        sender = sender.charName,
        identifier = identifier,
        message = message,
        replyPrefix = null,
        // A level that ended colours no line, even before the frame update clears it.
        vipHash = VipEffects.Held(sender) is null ? 0 : sender.vip.hash,
    });
}

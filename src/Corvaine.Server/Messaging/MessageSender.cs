using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Transport;

namespace Corvaine.GameServer.Messaging;

/// <summary>What every service sends through: encodes each envelope once, counts it in the metrics, and hands its bytes to the reply queue (the frame's commit).</summary>
/// <param name="replies">Where the encoded replies go.</param>
public sealed class MessageSender(IReplyHolder replies)
{
    /// <summary>The metrics that count every reply; null while they are off.</summary>
    public Operations.ServerMetrics? Metrics { get; set; }

    /// <summary>A sender whose replies go nowhere, for the operator commands without a server.</summary>
    public static MessageSender Discarding() => new(new DiscardedReplies());

    /// <summary>Encodes one envelope and hands it on for one connection.</summary>
    public void Send(int connectionId, NetworkMessage networkMessage)
    {
        ArgumentNullException.ThrowIfNull(networkMessage);
        var frame = networkMessage.ObjectToByteArray();
        Metrics?.Reply(networkMessage.netMessageType, frame.Length);
        replies.Send(connectionId, frame);
    }

    /// <summary>Sends one envelope to a connection.</summary>
    public void Send(int connectionId, NetMessageTypes code, string? text) => Send(connectionId, new NetworkMessage(code, text));

    /// <summary>Sends one envelope to a player's connection.</summary>
    public void Send(Player player, NetMessageTypes code, string? text)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player.connectionID, code, text);
    }

    /// <summary>Sends one envelope to every receiver's connection, encoded once and shared by their send queues.</summary>
    public void Broadcast(IEnumerable<Player> receivers, NetMessageTypes code, string? text)
    {
        ArgumentNullException.ThrowIfNull(receivers);
        var networkMessage = new NetworkMessage(code, text);
        var frame = networkMessage.ObjectToByteArray();
        int[] connectionIds = [.. receivers.Select(p => p.connectionID)];
        Metrics?.Reply(networkMessage.netMessageType, frame.Length, connectionIds.Length);
        // Held with the frame's other replies until its commit, like every reply.
        replies.Broadcast(connectionIds, frame);
    }

    /// <summary>Sends a payload record, written as JSON, to a player.</summary>
    public void SendRecord<T>(Player player, NetMessageTypes code, T record) => Send(player, code, WireJson.Write(record));

    /// <summary>Code 30: the player's current health.</summary>
    public void SyncHealth(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.SyncHealth, player.curHealth.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Code 31: the player's money.</summary>
    public void SyncMoney(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.SyncMoney, player.money.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether a reply fits one transport frame.</summary>
    /// <remarks>
    /// A larger one would be refused by the transport and never arrive, so lists that outside players can grow
    /// (applicants, guild names, mails) are kept within it.
    /// </remarks>
    public static bool FitsInFrame(NetMessageTypes code, string text) =>
        new NetworkMessage(code, text).ObjectToByteArray().Length <= TransportLimits.MaxMessageSize;

    private sealed class DiscardedReplies : IReplyHolder
    {
        public void Send(int connectionId, byte[] frame)
        {
        }

        public void Broadcast(int[] connectionIds, byte[] frame)
        {
        }
    }
}

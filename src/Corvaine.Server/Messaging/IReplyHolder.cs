namespace Corvaine.GameServer.Messaging;

/// <summary>Where encoded replies go from the <see cref="MessageSender"/>: the server's frame commit, which holds them until what they tell of is stored.</summary>
public interface IReplyHolder
{
    /// <summary>Takes one encoded reply to one connection.</summary>
    void Send(int connectionId, byte[] frame);

    /// <summary>Takes one encoded broadcast, its bytes shared by every receiver's queue.</summary>
    void Broadcast(int[] connectionIds, byte[] frame);
}

using Corvaine.Game.Protocol;

namespace Corvaine.Benchmarks.Server;

/// <summary>One kind of request of the play mix: how often it is drawn, how its frame is made and which replies end it.</summary>
/// <param name="Name">A short name for messages.</param>
/// <param name="Weight">Its share of the draws, against the sum of all weights.</param>
/// <param name="Frame">Makes the request's frame for a player.</param>
/// <param name="Ends">The replies, refusals included, of which one ends the request.</param>
/// <param name="Writes">The replies of <paramref name="Ends"/> that report a change the frame's commit stores.</param>
/// <param name="OwnChatLine">Whether only the player's own relayed chat line ends it, not the lines of others.</param>
internal sealed record MixRequest(string Name, int Weight, Func<MixPlayer, byte[]> Frame, NetMessageTypes[] Ends, NetMessageTypes[] Writes,
    bool OwnChatLine = false);

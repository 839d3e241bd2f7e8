/*
 * Checks the lookup from a request code to its refusal code and reason text in two theories: one
 * pins the exact pair, the other expects null where no refusal applies.
 */
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Dispatch;

namespace Corvaine.GameServer.Tests.Dispatch;

/// <summary>The refusal a request gets when it cannot be served: its "Try…Failed" code, else its "…Failed" code; none for chat and guild requests.</summary>
public sealed class RequestRefusalsTests
{
    /// <summary>
    /// GetStealMoneyPlayersList does not end in "Request", so its refusal is the whole name with
    /// "Failed" added. GetRankMoneyRequest is the one row here whose reason is not "error".
    /// </summary>
    [Theory]
    [InlineData(NetMessageTypes.CommitCrimeRequest, NetMessageTypes.TryCommitCrimeFailed, "error")]
    [InlineData(NetMessageTypes.MoneyBankTransferRequest, NetMessageTypes.TryMoneyBankTransferFailed, "error")]
    [InlineData(NetMessageTypes.SetCharnameRequest, NetMessageTypes.SetCharnameFailed, "error")]
    [InlineData(NetMessageTypes.GetItemsFromMailRequest, NetMessageTypes.GetItemsFromMailFailed, "error")]
    [InlineData(NetMessageTypes.GetFreeMoneyRequest, NetMessageTypes.GetFreeMoneyFailed, "error")]
    [InlineData(NetMessageTypes.GetRankMoneyRequest, NetMessageTypes.GetRankMoneyFailed, "datasareempty")]
    [InlineData(NetMessageTypes.GetStealMoneyPlayersList, NetMessageTypes.GetStealMoneyPlayersListFailed, "error")]
    [InlineData(NetMessageTypes.StealMoneyRequest, NetMessageTypes.TryStealMoneyFailed, "error")]
    public void A_request_with_a_refusal_gets_it(NetMessageTypes request, NetMessageTypes refusal, string reason) =>
        Assert.Equal((refusal, reason), RequestRefusals.For(request));

    /// <summary>
    /// The last row is a refusal code itself: fed back into the lookup it must give null, not a
    /// refusal of a refusal.
    /// </summary>
    [Theory]
    [InlineData(NetMessageTypes.SendChatMessage)]
    [InlineData(NetMessageTypes.CreateGuildRequest)]
    [InlineData(NetMessageTypes.TryCommitCrimeFailed)]
    public void A_request_without_a_refusal_gets_none(NetMessageTypes request) => Assert.Null(RequestRefusals.For(request));
}

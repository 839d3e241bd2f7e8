/*
 * Turns the activity replies into text lines and supplies the random source, log and counters that
 * the rules work with. The responders go through Reply, which appends to the Calls list shared
 * with the other parts of the class, so replies and storage calls keep their relative order. The
 * player a reply is addressed to is not recorded. Tests script the draws before acting and
 * afterwards read Calls or the filtered ActivityReplies.
 */
using System.Globalization;
using Corvaine.Game.Randomness;
using Corvaine.Game.Rules;
using Corvaine.Game.Tests.TestSupport;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Tests.Rules;

/// <summary>The activity responders and services of the recording server: each reply is recorded as its name and arguments.</summary>
internal sealed partial class RecordingServer
{
    /// <summary>The scripted draws; none unless a test scripts them, so an unexpected draw fails.</summary>
    public ScriptedRandomSource Script { get; set; } = new();

    /// <summary>What the rules logged.</summary>
    public LogCapture Log { get; } = new();

    /// <summary>
    /// Reads Script on each access, so a test that assigns a new script affects the next time the
    /// rules ask for the source.
    /// </summary>
    public IRandomSource RandomSource => Script;

    /// <summary>
    /// The rules write into the same capture that tests read through Log, where the level and text
    /// of a line can be checked in order.
    /// </summary>
    public ILogger RuleLog => Log;

    /// <summary>
    /// Starts fresh with each recorder, so a test can compare totals directly instead of measuring
    /// a difference.
    /// </summary>
    public ServerCounters Counters { get; } = new();

    /// <summary>The recorded replies only, without the storage calls of the money setters.</summary>
    public List<string> ActivityReplies => Calls.Where(call => !call.StartsWith("Save", StringComparison.Ordinal)
                                                       && !call.StartsWith("SetGuild", StringComparison.Ordinal)
                                                       && !call.StartsWith("SyncHealth", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The names come from nameof, while tests compare literal text, so renaming a responder breaks
    /// those assertions. A responder whose name began with "Save", "SetGuild" or "SyncHealth" would
    /// also drop out of ActivityReplies, which filters by prefix.
    /// </summary>
    public void CommitCrimeSucceed(Player player, int enemyHash) => Reply(nameof(CommitCrimeSucceed), enemyHash);
    public void CommitCrimeFailed(Player player, int enemyHash, bool jailed) => Reply(nameof(CommitCrimeFailed), enemyHash, jailed);
    public void TryCommitCrimeFailed(Player player, string reason) => Reply(nameof(TryCommitCrimeFailed), reason);
    public void DoStorySucceed(Player player, int storyHash) => Reply(nameof(DoStorySucceed), storyHash);
    public void DoStoryFailed(Player player, int storyHash) => Reply(nameof(DoStoryFailed), storyHash);
    public void TryDoStoryFailed(Player player, string reason) => Reply(nameof(TryDoStoryFailed), reason);

    /// <summary>
    /// Income requests can go unpaid in three ways that stay distinguishable in the record: a
    /// Try...Failed line carries a reason, while the Failed and NotDue lines carry the hash of the
    /// property.
    /// </summary>
    public void BuyRealEstateSucceed(Player player, int realEstateHash) => Reply(nameof(BuyRealEstateSucceed), realEstateHash);
    public void TryBuyRealEstateFailed(Player player, string reason) => Reply(nameof(TryBuyRealEstateFailed), reason);
    public void GetRealEstateIncomeSucceed(Player player, int realEstateHash) => Reply(nameof(GetRealEstateIncomeSucceed), realEstateHash);
    public void TryGetRealEstateIncomeFailed(Player player, string reason) => Reply(nameof(TryGetRealEstateIncomeFailed), reason);
    public void GetRealEstateIncomeFailed(Player player, int realEstateHash) => Reply(nameof(GetRealEstateIncomeFailed), realEstateHash);
    public void GetRealEstateIncomeNotDue(Player player, int realEstateHash) => Reply(nameof(GetRealEstateIncomeNotDue), realEstateHash);
    public void BuyManagementSucceed(Player player, int managementHash) => Reply(nameof(BuyManagementSucceed), managementHash);
    public void TryBuyManagementFailed(Player player, string reason) => Reply(nameof(TryBuyManagementFailed), reason);
    public void GetManagementIncomeSucceed(Player player, int managementHash) => Reply(nameof(GetManagementIncomeSucceed), managementHash);
    public void TryGetManagementIncomeFailed(Player player, string reason) => Reply(nameof(TryGetManagementIncomeFailed), reason);
    public void GetManagementIncomeFailed(Player player, int managementHash) => Reply(nameof(GetManagementIncomeFailed), managementHash);
    public void GetManagementIncomeNotDue(Player player, int managementHash) => Reply(nameof(GetManagementIncomeNotDue), managementHash);

    /// <summary>
    /// The training type is recorded just as it was passed in, so a test can see that an unmatched
    /// type such as "DEX" was echoed back.
    /// </summary>
    public void TrainSucceed(Player player, string trainType) => Reply(nameof(TrainSucceed), trainType);
    public void TryTrainFailed(Player player, string reason) => Reply(nameof(TryTrainFailed), reason);
    /// <summary>
    /// Without arguments the line is the bare name, with no trailing space.
    /// </summary>
    public void GiveABribeSucceed(Player player) => Reply(nameof(GiveABribeSucceed));
    public void GiveABribeFailed(Player player, string reason) => Reply(nameof(GiveABribeFailed), reason);
    public void TryGiveABribeFailed(Player player, string reason) => Reply(nameof(TryGiveABribeFailed), reason);
    public void EscapeFromPrisonSucceed(Player player) => Reply(nameof(EscapeFromPrisonSucceed));
    public void EscapeFromPrisonFailed(Player player, string reason) => Reply(nameof(EscapeFromPrisonFailed), reason);
    public void TryEscapeFromPrisonFailed(Player player, string reason) => Reply(nameof(TryEscapeFromPrisonFailed), reason);
    public void MoneyBankTransferSucceed(Player player) => Reply(nameof(MoneyBankTransferSucceed));
    public void TryMoneyBankTransferFailed(Player player, string reason) => Reply(nameof(TryMoneyBankTransferFailed), reason);

    /// <summary>
    /// Joins the name and arguments with single spaces, so CommitCrimeFailed with hash 42 and
    /// jailed true gives "CommitCrimeFailed 42 True". The invariant culture keeps numbers the same
    /// on machines with other regional settings, since tests compare the text exactly.
    /// </summary>
    private void Reply(string name, params object[] arguments) =>
        Calls.Add(string.Join(' ', arguments.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)).Prepend(name)));
}

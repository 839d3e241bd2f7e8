using Corvaine.Game.Content;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The player's chance in percent to win the story mission, as the story panel shows it.</summary>
    public float StorySuccessChance(ScriptableStory story) =>
        FightFormula.Scores(Fighter.Of(this), Fighter.Of(story)).WinChancePercent;

    /// <summary>The story rule (server): only the next mission in order may be played; a win moves the story on and pays like a crime.</summary>
    /// <remarks>A mission has no cooldown, no jail and no VIP effect. Does nothing where no server runs.</remarks>
    public void DoStory(ScriptableStory story)
    {
        ArgumentNullException.ThrowIfNull(story);
        if (server == null)
        {
            return;
        }
        RulesLog.DoStory(server.RuleLog);
        if (bJailed)
        {
            server.TryDoStoryFailed(this, ReasonKeys.Jailed);
            return;
        }
        if (story.storyNo != (long)lastSucceedStoryNo + 1)
        {
            server.TryDoStoryFailed(this, ReasonKeys.ContinueWhereYouLeft);
            return;
        }
        if (curHealth < story.healthRequirement)
        {
            server.TryDoStoryFailed(this, ReasonKeys.HealthIsNotEnough);
            return;
        }

        SpendHealth(story.healthRequirement);
        var outcome = FightFormula.Fight(Fighter.Of(this), Fighter.Of(story), server.RandomSource, server.RuleLog);
        int storyHash = story.name.GetStableHashCode();

        if (outcome.PlayerWon)
        {
            RulesLog.PlayerWin(server.RuleLog);
            PayWin(story.moneyMin, story.moneyMax, story.crimePointMin, story.crimePointMax);
            FightTally.StoryFought(this, won: true);
            lastSucceedStoryNo = story.storyNo;
            server.Counters.totalPvESucceed++;
            server.DoStorySucceed(this, storyHash);
            return;
        }

        RulesLog.EnemyWin(server.RuleLog);
        FightTally.StoryFought(this, won: false);
        server.Counters.totalPvEFailed++;
        server.DoStoryFailed(this, storyHash);
    }
}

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
        if (_crimeReplies == null || _ruleServices == null)
        {
            return;
        }
        RulesLog.DoStory(_ruleServices.RuleLog);
        if (bJailed)
        {
            _crimeReplies.TryDoStoryFailed(this, ReasonKeys.Jailed);
            return;
        }
        if (story.storyNo != (long)lastSucceedStoryNo + 1)
        {
            _crimeReplies.TryDoStoryFailed(this, ReasonKeys.ContinueWhereYouLeft);
            return;
        }
        if (curHealth < story.healthRequirement)
        {
            _crimeReplies.TryDoStoryFailed(this, ReasonKeys.HealthIsNotEnough);
            return;
        }

        SpendHealth(story.healthRequirement);
        var outcome = FightFormula.Fight(Fighter.Of(this), Fighter.Of(story), _ruleServices.RandomSource, _ruleServices.RuleLog);
        int storyHash = story.name.GetStableHashCode();

        if (outcome.PlayerWon)
        {
            RulesLog.PlayerWin(_ruleServices.RuleLog);
            PayWin(story.moneyMin, story.moneyMax, story.crimePointMin, story.crimePointMax);
            FightTally.StoryFought(this, won: true);
            lastSucceedStoryNo = story.storyNo;
            _ruleServices.Counters.totalPvESucceed++;
            _crimeReplies.DoStorySucceed(this, storyHash);
            return;
        }

        RulesLog.EnemyWin(_ruleServices.RuleLog);
        FightTally.StoryFought(this, won: false);
        _ruleServices.Counters.totalPvEFailed++;
        _crimeReplies.DoStoryFailed(this, storyHash);
    }
}

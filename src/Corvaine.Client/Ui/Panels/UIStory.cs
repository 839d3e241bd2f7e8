using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The card of one story mission: requirements and rewards, the odds in a word, and the button only for the next mission in order.</summary>
/// <remarks>The play button (<see cref="UIJobCard.doJobButtonVisible"/>) shows only for the mission after the last one won.</remarks>
public sealed class UIStory : UIJobCard
{
    /// <summary>A card for <paramref name="story"/>; the fixed figures are drawn now.</summary>
    public UIStory(UiContext context, ScriptableStory story)
        : base(context, (story ?? throw new ArgumentNullException(nameof(story))).image, story._name, story.description,
            story.healthRequirement, story.moneyMin, story.moneyMax, story.crimePointMin, story.crimePointMax)
    {
        this.story = story;
    }

    /// <summary>The story mission of this card.</summary>
    public readonly ScriptableStory story;

    /// <summary>In the button's place for the other missions: won already, or not open yet.</summary>
    public string progressText = "";

    /// <summary>The play button: asks whether to go ahead, naming the odds; yes sends the mission, no closes the question.</summary>
    public void DoStory()
    {
        int hash = story.name.GetStableHashCode();
        AskThenSend(client => client.DoStoryRequest(hash));
    }

    /// <inheritdoc />
    protected override float SuccessChance(Player mirror) => mirror.StorySuccessChance(story);

    /// <inheritdoc />
    protected override void UpdateProgress(Player mirror)
    {
        long next = (long)mirror.lastSucceedStoryNo + 1;
        doJobButtonVisible = story.storyNo == next;
        progressText = doJobButtonVisible ? "" : Context.T(story.storyNo < next ? "cardStoryDone" : "cardStoryLocked");
    }
}

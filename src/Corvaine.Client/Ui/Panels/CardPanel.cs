namespace Corvaine.Client.Ui.Panels;

/// <summary>A menu panel made of cards: every frame each card redraws itself.</summary>
/// <typeparam name="TCard">The card model.</typeparam>
public sealed class CardPanel<TCard>(IReadOnlyList<TCard> cards) : IPanelModel
    where TCard : IPanelModel
{
    /// <summary>The cards, in the order they are shown.</summary>
    public IReadOnlyList<TCard> Cards { get; } = cards;

    /// <inheritdoc />
    public void Update()
    {
        foreach (var card in Cards)
        {
            card.Update();
        }
    }
}

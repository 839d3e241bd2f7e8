using Corvaine.Client.Services;
using Corvaine.Client.Ui;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Handling;

/// <summary>The effects the mirror's rules play on the client: the top bar's rise indicators and analytics events.</summary>
/// <param name="ui">The shell whose indicators flash.</param>
/// <param name="analytics">The analytics service, or null where none runs.</param>
public sealed class MirrorHooks(IUIManager ui, IAnalyticsService? analytics) : IClientSide
{
    /// <inheritdoc />
    public void PlayMoneyAnimation() => ui.AnimateMoney();

    /// <inheritdoc />
    public void PlayCrimePointAnimation() => ui.AnimateCrimePoints();

    /// <inheritdoc />
    public void ProgressionEvent(string name, int value) =>
        analytics?.AddProgressionEvent(ProgressionStatus.Complete, name, value);
}

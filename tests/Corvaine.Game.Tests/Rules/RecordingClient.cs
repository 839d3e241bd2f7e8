/*
 * Appends each effect to one list in call order, so a test can check both which effects were
 * played and their sequence; progression events also keep their value.
 */
using Corvaine.Game.Rules;

namespace Corvaine.Game.Tests.Rules;

/// <summary>Records the user-interface and analytics effects the rules played.</summary>
internal sealed class RecordingClient : IClientSide
{
    public List<string> Calls { get; } = new();

    public void PlayMoneyAnimation() => Calls.Add("MoneyAnimation");

    public void PlayCrimePointAnimation() => Calls.Add("CrimePointAnimation");

    public void ProgressionEvent(string name, int value) => Calls.Add(name + " " + value);
}

using Corvaine.Game.Rules;

namespace Corvaine.Client.Handling;

/// <summary>The three changes a win popup shows: crime points, money and health, received minus the mirror before the update.</summary>
/// <param name="crimePoints">Crime points gained.</param>
/// <param name="money">Money gained.</param>
/// <param name="health">Health change; negative when health was spent.</param>
public readonly record struct WinFigures(int crimePoints, int money, int health)
{
    /// <summary>The figures between the mirror as it still is and the values just received.</summary>
    public static WinFigures Between(Player mirror, int receivedCrimePoints, int receivedMoney, int receivedHealth)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        return new WinFigures(
            unchecked(receivedCrimePoints - mirror.crimePoints),
            unchecked(receivedMoney - mirror.money),
            unchecked(receivedHealth - mirror.curHealth));
    }
}

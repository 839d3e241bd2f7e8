namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>Adds a difference to the crime points.</summary>
    public void ChangeCrimePoints(int difference) =>
        Apply(SaturatingAdd(crimePoints, difference), money, touchesCrimePoints: true);

    /// <summary>Sets the crime points to a new value.</summary>
    public void SetCrimePoints(int crimePoints) =>
        Apply(crimePoints, money, touchesCrimePoints: true);

    /// <summary>Adds a difference to the money in hand.</summary>
    public void ChangeMoney(int difference) =>
        Apply(crimePoints, SaturatingAdd(money, difference), touchesCrimePoints: false);

    /// <summary>Sets the money in hand to a new value.</summary>
    public void SetMoney(int money) =>
        Apply(crimePoints, money, touchesCrimePoints: false);

    /// <summary>Adds differences to the crime points and the money in hand; the form every game rule uses.</summary>
    public void ChangeCrimePointsMoney(int crimePoints, int money) =>
        Apply(SaturatingAdd(this.crimePoints, crimePoints), SaturatingAdd(this.money, money), touchesCrimePoints: true);

    /// <summary>Sets the crime points and the money in hand to new values; the form the client's mirror uses.</summary>
    public void SetCrimePointsMoney(int crimePoints, int money) =>
        Apply(crimePoints, money, touchesCrimePoints: true);

    /// <summary>How much of <paramref name="wanted"/> this player can still take in: nothing of a negative amount, and no more than lifts the money to the 32-bit ceiling.</summary>
    /// <remarks>What a fight or a theft moves from one player to another, so that money never vanishes at the ceiling.</remarks>
    public int Takeable(int wanted) => (int)Math.Clamp(wanted, 0, Math.Max(0, (long)int.MaxValue - money));

    // Money and crime points are 32-bit: a balance pinned at the edge is sound, a wrapped one turns a fortune negative.
    private static int SaturatingAdd(int value, int difference) =>
        (int)Math.Clamp((long)value + difference, int.MinValue, int.MaxValue);

    private void Apply(int newCrimePoints, int newMoney, bool touchesCrimePoints)
    {
        long moneyRise = (long)newMoney - money;
        bool crimePointsRose = newCrimePoints > crimePoints;
        bool changed = newMoney != money || newCrimePoints != crimePoints;
        crimePoints = newCrimePoints;
        money = newMoney;

        // A change of nothing (a free-money claim that pays 0) stores nothing.
        if (changed)
        {
            _ruleStorage?.SaveCrimePointMoney(this);
            if (touchesCrimePoints)
            {
                _guildHooks?.SetGuildCrimePoint(this);
            }
        }
        if (client != null)
        {
            if (moneyRise > 0)
            {
                client.PlayMoneyAnimation();
            }
            if (crimePointsRose)
            {
                client.PlayCrimePointAnimation();
            }
        }
        if (moneyRise > 0)
        {
            // A rise from a deep debt to a fortune can exceed 32 bits; the last income is then as large as it can be.
            lastEarnedMoney = (int)Math.Min(moneyRise, int.MaxValue);
        }
    }
}

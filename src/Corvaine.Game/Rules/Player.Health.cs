using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>One regeneration tick on the server: health rises by the tuned amount up to the maximum.</summary>
    /// <remarks>A player who has not chosen a character yet does not regenerate; the client hears only of real changes.</remarks>
    public void IncreaseHealth()
    {
        if (string.IsNullOrEmpty(charName))
        {
            return;
        }
        int before = curHealth;
        curHealth = (int)Math.Min(health, (long)curHealth + gameManager.regenerationHealth);
        if (curHealth != before)
        {
            _stateSync?.SyncHealth(this);
        }
    }

    /// <summary>The client's health setter; reports the first drop below 20 health to analytics.</summary>
    public void SetCurHealth(int curHealth)
    {
        int before = this.curHealth;
        this.curHealth = curHealth;
        if (client != null && before >= 20 && curHealth < 20)
        {
            client.ProgressionEvent("Minus20Health", curHealth);
        }
    }

    /// <summary>The client's jail setter; reports a jail term that is running to analytics.</summary>
    public void SetJailFinishTime(DateTime time)
    {
        jailFinishTime = time;
        if (client != null && bJailed)
        {
            client.ProgressionEvent("jailed", 1);
        }
    }

    /// <summary>Seconds until free energy may be claimed again; 0 means now.</summary>
    /// <remarks>Free energy opens once per 3-hour block of the UTC day, and always after 21 hours.</remarks>
    public float GetEnergyTimeRemaining() =>
        BlockSchedule.SecondsRemaining(
            BlockSchedule.EnergyBlockHours, BlockSchedule.EnergyGuardHours, lastEnergyCollected, gameManager);

    /// <summary>The per-frame bookkeeping of both sides: ended buffs leave, an ended VIP level clears, the regeneration countdown runs.</summary>
    /// <param name="frameDuration">The time the last frame took.</param>
    public void Update(TimeSpan frameDuration)
    {
        ClearEnded();
        healthRegenerationTime = Math.Max(0f, healthRegenerationTime - (float)frameDuration.TotalSeconds);
    }

    /// <summary>Ended buffs leave and an ended VIP level clears; run by the bookkeeping and when a stored character is loaded.</summary>
    public void ClearEnded()
    {
        CleanupBuffs();
        if (vip.hash != 0 && vip.VIPTimeRemaining(gameManager) <= 0)
        {
            vip = NoVip();
        }
    }
}

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The bribe price: ⌊base × (intelligence ÷ 100) × (strength ÷ 50) × jail seconds left⌋, in single precision.</summary>
    /// <remarks>Negative or 0 when the player is not jailed; the client shows it on the prison panel.</remarks>
    public int GetBribeMoney()
    {
        float secondsLeft = (float)(jailFinishTime - gameManager.ServerTime).TotalSeconds;
        float price = gameManager.baseMoneyJailSeconds * (intelligence / 100f) * (strength / 50f) * secondsLeft;
        return FloorToInt(price);
    }

    /// <summary>A bribe (server): the price is paid first, then a draw decides whether the jail ends now.</summary>
    /// <remarks>A refused bribe keeps the money paid. A price below 0 (only with negative stats in content) is paid as 0.</remarks>
    public void GiveABribe()
    {
        if (_trainingReplies == null || _ruleServices == null)
        {
            return;
        }
        if (!bJailed)
        {
            _trainingReplies.TryGiveABribeFailed(this, ReasonKeys.NotJailed);
            return;
        }
        if (money < GetBribeMoney())
        {
            _trainingReplies.TryGiveABribeFailed(this, ReasonKeys.NotEnoughMoney);
            return;
        }
        // The price is taken afresh: the jail time left, and so the price, has only shrunk since the check.
        ChangeCrimePointsMoney(0, -Math.Max(0, GetBribeMoney()));
        int draw = _ruleServices.RandomSource.Range(0, 99);
        if (draw <= gameManager.bribeSuccessRate)
        {
            _trainingReplies.GiveABribeFailed(this, "");
            return;
        }
        jailFinishTime = gameManager.ServerTime;
        _trainingReplies.GiveABribeSucceed(this);
    }

    /// <summary>An escape (server): free of charge on the server; a draw decides whether the jail ends now.</summary>
    public void EscapeFromPrison()
    {
        if (_trainingReplies == null || _ruleServices == null)
        {
            return;
        }
        if (!bJailed)
        {
            _trainingReplies.TryEscapeFromPrisonFailed(this, ReasonKeys.NotJailed);
            return;
        }
        int draw = _ruleServices.RandomSource.Range(0, 99);
        if (draw <= gameManager.escapeFromPrisonRate)
        {
            _trainingReplies.EscapeFromPrisonFailed(this, "");
            return;
        }
        jailFinishTime = gameManager.ServerTime;
        _trainingReplies.EscapeFromPrisonSucceed(this);
    }
}

namespace Corvaine.Game.Rules;

/// <summary>The user-interface and analytics effects a client offers the rules of its player mirror.</summary>
public interface IClientSide
{
    /// <summary>Shows the indicator of a money rise.</summary>
    void PlayMoneyAnimation();

    /// <summary>Shows the indicator of a crime-point rise.</summary>
    void PlayCrimePointAnimation();

    /// <summary>Sends an analytics progression event of status complete.</summary>
    void ProgressionEvent(string name, int value);
}

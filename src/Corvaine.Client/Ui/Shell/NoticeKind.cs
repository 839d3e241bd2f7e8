namespace Corvaine.Client.Ui.Shell;

/// <summary>The corner notices: something the player waited for has become ready.</summary>
public enum NoticeKind
{
    /// <summary>The crime cooldown is over.</summary>
    CrimesReady,
    /// <summary>A property or business has income to collect.</summary>
    IncomeReady,
    /// <summary>Free energy can be had again.</summary>
    EnergyReady,
    /// <summary>The jail term is over.</summary>
    JailOver,
    /// <summary>A mail arrived.</summary>
    NewMail,

    /// <summary>Something an operator granted reached the character while it plays.</summary>
    Granted,
}

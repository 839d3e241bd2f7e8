namespace Corvaine.Client.Ui;

/// <summary>The panel operations of the user-interface shell that connection and message handling call; the window implements them.</summary>
public interface IUIManager
{
    /// <summary>Shows or hides the login and registration panel.</summary>
    void OpenLoginRegisterPanel(bool open);

    /// <summary>Shows or hides the character-name panel.</summary>
    void OpenSetCharacterNamePanel(bool open);

    /// <summary>Shows or hides the top bar.</summary>
    void OpenTopBarPanel(bool open);

    /// <summary>Closes the menu panels, then shows or hides the main menu.</summary>
    void OpenMainMenuPanel(bool open);

    /// <summary>Closes the menu panels, then shows or hides the shop.</summary>
    void OpenShopMenuPanel(bool open);

    /// <summary>Closes the menu panels, then shows or hides the inventory.</summary>
    void OpenInventoryMenuPanel(bool open);

    /// <summary>Closes the menu panels, then shows or hides the training panel.</summary>
    void OpenShootingRangePanel(bool open);

    /// <summary>Closes the menu panels, then shows or hides the VIP panel.</summary>
    void OpenVIPMenuPanel(bool open);

    /// <summary>Hides every panel except the top bar.</summary>
    void CloseMenuPanels();

    /// <summary>Hides the top bar and every other panel.</summary>
    void CloseAllPanels();

    /// <summary>Flashes the money-rise indicator.</summary>
    void AnimateMoney();

    /// <summary>Flashes the crime-point-rise indicator.</summary>
    void AnimateCrimePoints();

    /// <summary>Flashes the strength-rise indicator.</summary>
    void AnimateSTR();

    /// <summary>Flashes the intelligence-rise indicator.</summary>
    void AnimateINT();

    /// <summary>Rebuilds the announcement rows from the mirror's announcements.</summary>
    void RefreshAnnouncements();

    /// <summary>Whether <paramref name="panel"/> is shown.</summary>
    bool IsOpen(UiPanel panel);

    /// <summary>The menu panel shown now, if any.</summary>
    UiPanel? OpenMenuPanel { get; }

    /// <summary>Opens the menu panel <paramref name="panel"/> through its own operation.</summary>
    void Open(UiPanel panel);

    /// <summary>Sends a login with the account remember-me keeps, as after a lost connection.</summary>
    /// <returns>False when no account is kept; nothing is sent then.</returns>
    bool LoginWithRememberedAccount();

    /// <summary>Opens the login form after a lost game, with the mail of the last login kept and no password unless remembered.</summary>
    void OpenLoginFormAfterDrop();

    /// <summary>Shows a corner notice with <paramref name="text"/> (already translated), such as what an operator granted.</summary>
    void Notify(string text);
}

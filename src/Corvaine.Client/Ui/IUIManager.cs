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
}

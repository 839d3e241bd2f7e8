using Corvaine.Client.Ui;

namespace Corvaine.Client.Headless;

/// <summary>A user-interface shell without a window: it keeps which panels are open and records every call, in order.</summary>
public sealed class RecordingUi : IUIManager
{
    /// <summary>The panel names of the menu panels; at most one of them is open.</summary>
    public static readonly IReadOnlyList<string> MenuPanels =
        ["LoginRegisterPanel", "SetCharacterNamePanel", "MainMenuPanel", "ShopMenuPanel", "InventoryMenuPanel", "ShootingRangePanel", "VIPMenuPanel"];

    private readonly HashSet<string> _open = new(StringComparer.Ordinal);

    /// <summary>Every call in order, written as the operation's name with its argument, e.g. "OpenTopBarPanel(True)".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Whether the named panel ("TopBarPanel", "MainMenuPanel", ...) is open.</summary>
    public bool IsOpen(string panel) => _open.Contains(panel);

    /// <summary>The panels open now, in name order.</summary>
    public IReadOnlyList<string> OpenPanels => _open.Order(StringComparer.Ordinal).ToArray();

    /// <inheritdoc />
    public void OpenLoginRegisterPanel(bool open) => Toggle(nameof(OpenLoginRegisterPanel), "LoginRegisterPanel", open, closeMenus: false);

    /// <inheritdoc />
    public void OpenSetCharacterNamePanel(bool open) => Toggle(nameof(OpenSetCharacterNamePanel), "SetCharacterNamePanel", open, closeMenus: false);

    /// <inheritdoc />
    public void OpenTopBarPanel(bool open) => Toggle(nameof(OpenTopBarPanel), "TopBarPanel", open, closeMenus: false);

    /// <inheritdoc />
    public void OpenMainMenuPanel(bool open) => Toggle(nameof(OpenMainMenuPanel), "MainMenuPanel", open, closeMenus: true);

    /// <inheritdoc />
    public void OpenShopMenuPanel(bool open) => Toggle(nameof(OpenShopMenuPanel), "ShopMenuPanel", open, closeMenus: true);

    /// <inheritdoc />
    public void OpenInventoryMenuPanel(bool open) => Toggle(nameof(OpenInventoryMenuPanel), "InventoryMenuPanel", open, closeMenus: true);

    /// <inheritdoc />
    public void OpenShootingRangePanel(bool open) => Toggle(nameof(OpenShootingRangePanel), "ShootingRangePanel", open, closeMenus: true);

    /// <inheritdoc />
    public void OpenVIPMenuPanel(bool open) => Toggle(nameof(OpenVIPMenuPanel), "VIPMenuPanel", open, closeMenus: true);

    /// <inheritdoc />
    public bool IsOpen(UiPanel panel) => IsOpen(panel.ToString());

    /// <inheritdoc />
    public UiPanel? OpenMenuPanel =>
        _open.Where(p => p != "TopBarPanel").Select(p => Enum.Parse<UiPanel>(p)).Cast<UiPanel?>().FirstOrDefault();

    /// <inheritdoc />
    public void Open(UiPanel panel) => Toggle(nameof(Open), panel.ToString(), true, closeMenus: panel != UiPanel.TopBarPanel);

    /// <summary>The account remember-me keeps, if any.</summary>
    public (string mail, string password)? RememberedAccount { get; set; }

    /// <summary>The client a remembered login is sent through.</summary>
    public CorvaineClient? Client { get; set; }

    /// <inheritdoc />
    public bool LoginWithRememberedAccount()
    {
        Calls.Add(nameof(LoginWithRememberedAccount));
        if (RememberedAccount is not { } account || Client == null)
        {
            return false;
        }
        Client.LoginRequest(account.mail, account.password);
        return true;
    }

    /// <summary>The notices shown, in order.</summary>
    public List<string> Notices { get; } = new();

    /// <inheritdoc />
    public void Notify(string text)
    {
        Calls.Add(nameof(Notify));
        Notices.Add(text);
    }

    /// <inheritdoc />
    public void OpenLoginFormAfterDrop() => Toggle(nameof(OpenLoginFormAfterDrop), "LoginRegisterPanel", true, closeMenus: false);

    /// <inheritdoc />
    public void CloseMenuPanels()
    {
        Calls.Add(nameof(CloseMenuPanels));
        CloseMenus();
    }

    /// <inheritdoc />
    public void CloseAllPanels()
    {
        Calls.Add(nameof(CloseAllPanels));
        _open.Clear();
    }

    /// <inheritdoc />
    public void AnimateMoney() => Calls.Add(nameof(AnimateMoney));

    /// <inheritdoc />
    public void AnimateCrimePoints() => Calls.Add(nameof(AnimateCrimePoints));

    /// <inheritdoc />
    public void AnimateSTR() => Calls.Add(nameof(AnimateSTR));

    /// <inheritdoc />
    public void AnimateINT() => Calls.Add(nameof(AnimateINT));

    /// <inheritdoc />
    public void RefreshAnnouncements() => Calls.Add(nameof(RefreshAnnouncements));

    private void Toggle(string operation, string panel, bool show, bool closeMenus)
    {
        Calls.Add(operation + "(" + show + ")");
        if (closeMenus)
        {
            CloseMenus();
        }
        if (show)
        {
            _open.Add(panel);
        }
        else
        {
            _open.Remove(panel);
        }
    }

    private void CloseMenus()
    {
        foreach (var panel in MenuPanels)
        {
            _open.Remove(panel);
        }
    }
}

using Corvaine.Client.Ui;

namespace Corvaine.Benchmarks.Client;

/// <summary>A shell that does nothing; the recording shell would grow its call list without end over millions of iterations.</summary>
internal sealed class NullUi : Corvaine.Client.Ui.IUIManager
{
    public void OpenLoginRegisterPanel(bool open) { }
    public void OpenSetCharacterNamePanel(bool open) { }
    public void OpenTopBarPanel(bool open) { }
    public void OpenMainMenuPanel(bool open) { }
    public void OpenShopMenuPanel(bool open) { }
    public void OpenInventoryMenuPanel(bool open) { }
    public void OpenShootingRangePanel(bool open) { }
    public void OpenVIPMenuPanel(bool open) { }
    public void CloseMenuPanels() { }
    public void CloseAllPanels() { }
    public void AnimateMoney() { }
    public void AnimateCrimePoints() { }
    public void AnimateSTR() { }
    public void AnimateINT() { }
    public void RefreshAnnouncements() { }
    public bool IsOpen(UiPanel panel) => false;
    public UiPanel? OpenMenuPanel => null;
    public void Open(UiPanel panel) { }
    public bool LoginWithRememberedAccount() => false;
    public void OpenLoginFormAfterDrop() { }
    public void Notify(string text) { }
}

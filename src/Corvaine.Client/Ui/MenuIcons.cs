namespace Corvaine.Client.Ui;

/// <summary>Where the icon of a menu entry lies in the content folder: one picture per panel, named by the panel.</summary>
public static class MenuIcons
{
    /// <summary>The content path of the icon of the menu entry that opens <paramref name="panel"/>, such as "images/menu/BankPanel.png".</summary>
    public static string PathOf(UiPanel panel) => "images/menu/" + panel + ".png";
}

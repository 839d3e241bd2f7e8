using Corvaine.Client.Ui.Shell;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The settings panel: language, UI scale, the server to connect to, remember-me and the notice switches, kept in the plain preferences.</summary>
/// <remarks>
/// The UI scale takes effect at the next start (the window is laid out once): the panel starts on the scale the window
/// runs with (<paramref name="scaleRunning"/>, which a command line may set over the stored choice), and a new choice is
/// stored for the next start. The server address and port are for the
/// stand-alone client: they apply from the next connection; where the game runs its own server they cannot be changed.
/// </remarks>
public sealed class UISettings(UiContext context, UIManager shell, UINotices notices, bool serverFixed, int scaleRunning) : IPanelModel
{
    /// <summary>The preference key of the UI scale in percent.</summary>
    public const string UiScaleKey = "UiScale";

    /// <summary>The preference key of the server address.</summary>
    public const string ServerAddressKey = "ServerAddress";

    /// <summary>The preference key of the server port.</summary>
    public const string ServerPortKey = "ServerPort";

    /// <summary>The UI scales offered, in percent.</summary>
    public static readonly IReadOnlyList<int> Scales = [100, 125, 150];

    /// <summary>How a UI scale is written on its button.</summary>
    public static string ScaleText(int percent) => UIUtils.Decimal(percent) + " %";

    /// <summary>The languages offered: code and own name.</summary>
    public readonly List<(string code, string name)> languages = new();

    /// <summary>The code of the language shown.</summary>
    public string currentLanguage = "";

    /// <summary>The UI scale chosen, in percent: the one running until the player picks another for the next start.</summary>
    public int uiScale = 100;

    /// <summary>The UI scale the window runs with, in percent.</summary>
    public readonly int runningScale = Scales.Contains(scaleRunning) ? scaleRunning : 100;

    /// <summary>The server address input.</summary>
    public string serverAddress = "";

    /// <summary>The server port input.</summary>
    public string serverPort = "";

    /// <summary>Whether the server inputs can be changed.</summary>
    public bool serverEditable = !serverFixed;

    /// <summary>What the server line says after saving: saved, or why not.</summary>
    public string serverMessage = "";

    /// <summary>The ways to reach the server offered (IPv4, IPv6, ask at each start) with their labels; none where the game runs its own server.</summary>
    public readonly List<(string family, string label)> connectionFamilies = new();

    /// <summary>The way to reach the server chosen.</summary>
    public string connectionFamily = "";

    /// <summary>Whether remember-me is on.</summary>
    public bool rememberMe;

    /// <summary>Each notice kind with its label and whether it is on.</summary>
    public readonly List<(NoticeKind kind, string label, bool on)> noticeSwitches = new();

    /// <summary>The About section's button to the fonts' licence.</summary>
    public readonly UIButtonOpenUrl fontLicence = new(context, "settingsFontLicenceUrl");

    private bool _loaded;

    /// <inheritdoc />
    public void Update()
    {
        if (!_loaded)
        {
            _loaded = true;
            uiScale = runningScale;
            if (context.Client is { } client)
            {
                serverAddress = client.ipAdress;
                serverPort = UIUtils.Decimal(client.port);
            }
        }
        languages.Clear();
        foreach (string code in context.terms.Languages)
        {
            languages.Add((code, context.terms.LanguageName(code)));
        }
        currentLanguage = context.terms.CurrentLanguageCode;
        rememberMe = shell.rememberMeToggle;
        connectionFamilies.Clear();
        if (serverEditable && context.Client is { HealsConnection: true } healing)
        {
            connectionFamilies.Add((CorvaineClient.FamilyIPv4, "IPv4"));
            connectionFamilies.Add((CorvaineClient.FamilyIPv6, "IPv6"));
            connectionFamilies.Add((CorvaineClient.FamilyAsk, context.T("settingsConnectionAsk")));
            connectionFamily = healing.ConnectionFamilyChoice;
        }
        fontLicence.Update();
        noticeSwitches.Clear();
        foreach (var kind in Enum.GetValues<NoticeKind>())
        {
            noticeSwitches.Add((kind, context.T("notice" + kind), notices.IsOn(kind)));
        }
    }

    /// <summary>Chooses the display language.</summary>
    public void ChooseLanguage(string code) => shell.SetLanguage(code);

    /// <summary>Chooses the UI scale for the next start.</summary>
    public void ChooseScale(int percent)
    {
        if (!Scales.Contains(percent))
        {
            return;
        }
        uiScale = percent;
        context.preferences.SetString(UiScaleKey, UIUtils.Decimal(percent));
    }

    /// <summary>Stores the server address and port and uses them from the next connection; a port that is not 1 to 65535 is refused.</summary>
    public void SaveServer()
    {
        if (!serverEditable || context.Client is not { } client)
        {
            return;
        }
        string address = serverAddress.Trim();
        if (address.Length == 0 || !UIUtils.TryInteger(serverPort.Trim(), out int port) || port is < 1 or > 65535)
        {
            serverMessage = context.T("settingsServerInvalid");
            return;
        }
        client.ipAdress = address;
        client.port = port;
        context.preferences.SetString(ServerAddressKey, address);
        context.preferences.SetString(ServerPortKey, UIUtils.Decimal(port));
        serverMessage = context.T("settingsServerSaved");
    }

    /// <summary>Chooses how the server is reached from the next connection on: IPv4, IPv6, or ask at each start.</summary>
    public void ChooseConnectionFamily(string family)
    {
        if (serverEditable)
        {
            context.Client?.ChooseConnectionFamily(family);
            connectionFamily = context.Client?.ConnectionFamilyChoice ?? connectionFamily;
        }
    }

    /// <summary>Switches remember-me; switching it off forgets the remembered mail and password at once.</summary>
    public void SetRememberMe(bool on)
    {
        shell.rememberMeToggle = on;
        if (!on)
        {
            shell.SaveUserNameAndPasswordToPlayerPrefs(false, "", "");
        }
    }

    /// <summary>Switches a notice kind.</summary>
    public void SetNotice(NoticeKind kind, bool on) => notices.Switch(kind, on);
}

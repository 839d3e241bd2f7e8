using Corvaine.Client.Connection;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Client.Ui;

/// <summary>What every panel model reads and calls: the client with its mirror, the dialogs, the stores, the clock of the app.</summary>
/// <remarks>
/// The shell is created before the client (the client needs it), so the client is attached once it exists; until then, and
/// whenever no mirror exists, panels leave their state as it is and their buttons send nothing.
/// </remarks>
public sealed class UiContext
{
    private CorvaineClient? _client;

    /// <summary>The general dialog.</summary>
    public required CGUIPopUp popup;

    /// <summary>The result dialog.</summary>
    public required CGUIPopUpWinLose winLose;

    /// <summary>The plain preferences store.</summary>
    public required IPreferences preferences;

    /// <summary>The store that keeps its values on the device in a non-plain form (remember-me).</summary>
    public required IPreferences securePreferences;

    /// <summary>The content set.</summary>
    public required ContentSet content;

    /// <summary>The term table.</summary>
    public required TermTable terms;

    /// <summary>The client's tuning and game clock.</summary>
    public required GameManager gameManager;

    /// <summary>Seconds since the app started, for double clicks and the indicators.</summary>
    public required Func<double> appTime;

    /// <summary>The advertising service, where one runs.</summary>
    public Services.IAdvertisementService? ads;

    /// <summary>The chat panel that receives the lines; it exists before the client, so no line is lost.</summary>
    public Panels.UIChat? chat;

    /// <summary>Opens an address in the system browser; only absolute http and https addresses reach it.</summary>
    public Action<Uri> openUrl = _ => { };

    /// <summary>Starts fetching a picture from the web for a row; null when the address is not one to fetch from.</summary>
    public Func<string, ImageFetch?> fetchImage = _ => null;

    /// <summary>The client, once attached.</summary>
    public CorvaineClient? Client => _client;

    /// <summary>The player mirror, while one exists.</summary>
    public Player? Mirror => _client?.player;

    /// <summary>Attaches the client built with this context's shell.</summary>
    public void Attach(CorvaineClient attached)
    {
        ArgumentNullException.ThrowIfNull(attached);
        _client = attached;
    }

    /// <summary>The translation of a term in the current language.</summary>
    public string T(string? key) => terms.T(key);

    /// <summary>Runs <paramref name="send"/> with the client and mirror when both exist; a button without them does nothing.</summary>
    public void Send(Action<CorvaineClient, Player> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        if (_client is { player: { } mirror } c)
        {
            send(c, mirror);
        }
    }

    /// <summary>Opens <paramref name="link"/> when it is an absolute http or https address; anything else is not opened.</summary>
    /// <returns>Whether the address was handed to the browser.</returns>
    public bool OpenLink(string? link)
    {
        if (UIUtils.TryWebAddress(link, out Uri? address))
        {
            openUrl(address);
            return true;
        }
        return false;
    }
}

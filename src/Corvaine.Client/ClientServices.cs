using Corvaine.Client.Connection;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Services;
using Corvaine.Client.Ui;
using Corvaine.Game.Content;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client;

/// <summary>Everything a <see cref="CorvaineClient"/> is given instead of reaching for singletons.</summary>
public sealed class ClientServices
{
    /// <summary>The client's tuning constants and game clock; its offset is set on every connection.</summary>
    public required GameManager gameManager;

    /// <summary>The shared content set.</summary>
    public required ContentSet content;

    /// <summary>The localisation term table.</summary>
    public required TermTable terms;

    /// <summary>The plain stored preferences.</summary>
    public required IPreferences preferences;

    /// <summary>The user-interface shell.</summary>
    public required IUIManager ui;

    /// <summary>The chat panel.</summary>
    public required IUIChat chat;

    /// <summary>The general dialog.</summary>
    public required CGUIPopUp popup;

    /// <summary>The result dialog.</summary>
    public required CGUIPopUpWinLose winLose;

    /// <summary>The mail address test that the server also applies to registrations.</summary>
    public required Func<string, bool> isValidEmail;

    /// <summary>The advertising service, where one runs.</summary>
    public IAdvertisementService? ads;

    /// <summary>The analytics service, where one runs.</summary>
    public IAnalyticsService? analytics;

    /// <summary>The device's system language as a two-letter client code, used when no language is stored.</summary>
    public string systemLanguageCode = "EN";

    /// <summary>Where the client's log lines go.</summary>
    public ILoggerFactory loggerFactory = NullLoggerFactory.Instance;

    /// <summary>Called on a transport thread after each queued event, so that an idle frame loop can sleep until then (for example <c>FrameLoop.Wake</c>).</summary>
    public Action? transportEventQueued;

    /// <summary>Makes the transport from its logger; the TCP transport when absent.</summary>
    public Func<ILogger, IClientTransport>? transportFactory;

    /// <summary>Where the client keeps its connection by itself (the window); absent, it asks its user as the headless player does.</summary>
    public ConnectionHealing? connectionHealing;
}

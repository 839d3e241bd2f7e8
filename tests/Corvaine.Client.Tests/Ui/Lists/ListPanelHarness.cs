using Corvaine.Client.Connection;
using Corvaine.Client.Localisation;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Lists;

/// <summary>A client over a recording transport with a panel context attached to it; the app clock is set by the test.</summary>
public sealed class ListPanelHarness : IDisposable
{
    public ListPanelHarness(IReadOnlyDictionary<string, string>? englishTerms = null)
        : this(new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["EN"] = new Dictionary<string, string>(englishTerms ?? new Dictionary<string, string>()) { [TermTable.LanguageNameKey] = "English" },
        }))
    {
    }

    public ListPanelHarness(TermTable terms)
    {
        Client = new ClientHarness(terms: terms);
        Context = new UiContext
        {
            popup = Client.Popup,
            winLose = Client.WinLose,
            preferences = Client.Preferences,
            securePreferences = new MemoryPreferences(),
            content = ClientHarness.Content,
            terms = Client.Terms,
            gameManager = Client.Game,
            appTime = () => Now,
            fetchImage = link =>
            {
                Fetched.Add(link);
                return new ImageFetch(link);
            },
        };
        Context.Attach(Client.Client);
        Shell = new UIManager(Context);
    }

    public ClientHarness Client { get; }

    public UiContext Context { get; }

    public UIManager Shell { get; }

    /// <summary>Seconds since the app started, as the panels read it.</summary>
    public double Now { get; set; }

    /// <summary>Every picture address the panels asked for, in order.</summary>
    public List<string> Fetched { get; } = new();

    /// <summary>The requests sent since the last call, decoded.</summary>
    public List<NetworkMessage> TakeSent()
    {
        var sent = Client.Transport.Sent;
        Client.Transport.Frames.Clear();
        return sent;
    }

    public void Dispose() => Client.Dispose();
}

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

    public ListPanelHarness(TermTable terms) => World = new UiWorld(new UiWorldOptions { Terms = terms, FetchPictures = true });

    /// <summary>The panels' test world under this harness.</summary>
    public UiWorld World { get; }

    public ClientHarness Client => World.Harness;

    public UiContext Context => World.Context;

    public UIManager Shell => World.Shell;

    /// <summary>Seconds since the app started, as the panels read it.</summary>
    public double Now { get => World.Now; set => World.Now = value; }

    /// <summary>Every picture address the panels asked for, in order.</summary>
    public List<string> Fetched => World.Fetched;

    /// <summary>The requests sent since the last call, decoded.</summary>
    public List<NetworkMessage> TakeSent()
    {
        var sent = Client.Transport.Sent;
        Client.Transport.Frames.Clear();
        return sent;
    }

    public void Dispose() => World.Dispose();
}

using Corvaine.Client.Connection;
using Corvaine.Client.Localisation;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Items;

/// <summary>The item panels of one shell over a client core with a recording transport, a clock of the app the test moves, and the shipped English terms.</summary>
public sealed class ItemPanelsHarness : IDisposable
{
    public ItemPanelsHarness()
    {
        var terms = TermTableLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        terms.SetCurrentLanguage("EN");
        Core = new ClientHarness(terms: terms);
        Context = new UiContext
        {
            popup = Core.Popup,
            winLose = Core.WinLose,
            preferences = Core.Preferences,
            securePreferences = new MemoryPreferences(),
            content = ClientHarness.Content,
            terms = terms,
            gameManager = Core.Game,
            appTime = () => Now,
        };
        Context.Attach(Core.Client);
        Panels = new ItemPanels(Context);
    }

    public ClientHarness Core { get; }

    public UiContext Context { get; }

    public ItemPanels Panels { get; }

    /// <summary>Seconds since the app started, as the panels read it.</summary>
    public double Now { get; set; } = 100;

    /// <summary>One frame of both menu panels.</summary>
    public void Frame()
    {
        Panels.ShopMenu.Update();
        Panels.InventoryMenu.Update();
    }

    /// <summary>The requests sent so far as code and payload.</summary>
    public List<(NetMessageTypes code, string? payload)> Sent =>
        Core.Transport.Sent.Select(m => (m.netMessageType, m.message)).ToList();

    public void Dispose() => Core.Dispose();
}

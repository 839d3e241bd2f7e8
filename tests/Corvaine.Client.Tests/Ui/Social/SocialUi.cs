using Corvaine.Client.Localisation;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Tests.Ui.Social;

/// <summary>The panels' context over a client harness (recording transport, fake clock), with its own content and terms.</summary>
public sealed class SocialUi : IDisposable
{
    public static readonly ScriptableVIP BlueVip = new() { name = "BlueVip", vipDay = 7, chatMessageColor = new ColorRgba(0.16f, 0.45f, 0.75f) };
    public static readonly ScriptableVIP GoldVip = new() { name = "GoldChatVip", vipDay = 30, chatMessageColor = new ColorRgba(0.85f, 0.65f, 0.1f) };

    /// <summary>
    /// Both VIP levels have to be in this set, because the chat panel finds a sender's colour here
    /// by the hash of the level's name.
    /// </summary>
    public static ContentSet Content { get; } = new(
        items: [ClientHarness.Pistol, ClientHarness.Helmet],
        enemies: [],
        stories: [],
        realEstates: [],
        managements: [],
        vips: [BlueVip, GoldVip],
        shopLists: []);

    public SocialUi(TermTable? terms = null) => World = new UiWorld(new UiWorldOptions { Terms = terms, PanelContent = Content });

    /// <summary>The panels' test world under this one.</summary>
    public UiWorld World { get; }

    public ClientHarness Harness => World.Harness;

    public UiContext Context => World.Context;

    public Player Login(Action<Player>? configure = null, string charName = "Tester") => Harness.Login(configure, charName);

    /// <summary>The requests sent so far, as (code, text).</summary>
    public List<(NetMessageTypes code, string? text)> Sent => Harness.Transport.Sent.Select(m => (m.netMessageType, m.message)).ToList();

    /// <summary>A term table of English texts for the given keys.</summary>
    public static TermTable Terms(params (string key, string text)[] entries)
    {
        var english = new Dictionary<string, string> { [TermTable.LanguageNameKey] = "English" };
        foreach (var (key, text) in entries)
        {
            // The indexer lets a later entry replace an earlier one with the same key, where Add
            // would throw.
            english[key] = text;
        }
        return new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>> { ["EN"] = english });
    }

    /// <summary>Puts the fighting gear on, so that a theft passes the client's own readiness check.</summary>
    public static void ReadyToFight(Player mirror)
    {
        // Works on the mirror that Login returns, so it has to run after Login and before the
        // steal request.
        mirror.equipments[0] = new Item(ClientHarness.Pistol);
        mirror.equipments[2] = new Item(ClientHarness.Helmet);
        mirror._strength = 1;
    }

    public void Dispose() => World.Dispose();
}

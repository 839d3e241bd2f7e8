/*
 * Checks the client's connection life cycle, mostly through a ClientHarness whose fake transport
 * queues events until Client.Update takes them out, so a test enqueues first, then runs a frame,
 * then looks at popup, panels and player. Tests that pass tcp: true use real loopback sockets
 * instead, where answers arrive in their own time; they wait with PumpUntil on the client side and
 * with NextConnection or WaitForData on the server side. The later tests need no connection: they
 * build settings, preferences, terms and assets directly or through a harness start. The static
 * client and player instances are shared by the process, so a test that publishes them must clear
 * them again.
 */
using System.Net;
using System.Net.Sockets;
using Corvaine.Client.Connection;
using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client.Tests.Connection;

/// <summary>Start-up, connecting, the per-frame drain, disconnects, focus, quit, the send time-out, the display language and the settings.</summary>
public class ConnectionTests
{
    /// <summary>
    /// Two frames run before the click, so the empty connect list shows that neither raising the
    /// question nor leaving it open starts a connection. Yes stands for IPv4 and No for IPv6, a
    /// mapping that the later tests rely on when they click.
    /// </summary>
    [Fact]
    public void The_first_frame_asks_how_to_connect_and_nothing_connects_until_the_user_chooses()
    {
        using var h = new ClientHarness();
        h.Client.Update(TimeSpan.Zero);
        h.Client.Update(TimeSpan.Zero);

        Assert.Empty(h.Transport.Connects);
        Assert.Equal((CGUIPopUpTypes.Question, "Info", "connect", "IPv4", "IPv6"),
            (h.Popup.ShownForm, h.Popup.Header, h.Popup.Description, h.Popup.YesButtonText, h.Popup.NoButtonText));
        h.Popup.YesButton.Click();
        // No frame runs between the click and this check, so the button itself must issue the
        // connect request rather than leave it for the next Update.
        Assert.Equal(("10.0.0.4", 50901), (h.Transport.Connects[0].host, h.Transport.Connects[0].port));
        // The start line is matched at Error level, so logging it at another level fails this
        // test.
        Assert.Contains(h.Logs.Lines, l => l.Level == LogLevel.Error && l.Text == "Client Started...");
    }

    [Fact]
    public void Connected_hides_the_popup_closes_every_panel_and_opens_the_login_panel()
    {
        using var h = new ClientHarness();
        h.Client.Update(TimeSpan.Zero);
        // Opens a panel beforehand, so that closing every panel on Connected has something to
        // close.
        h.Ui.OpenTopBarPanel(true);
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);

        Assert.True(h.Client.isConnected);
        Assert.False(h.Popup.panelVisible);
        Assert.Equal(["LoginRegisterPanel"], h.Ui.OpenPanels);
        // The order counts: closing all panels after opening the login panel would close that one
        // too and leave the user with nothing to log in with.
        Assert.Equal(["CloseAllPanels", "OpenLoginRegisterPanel(True)"], h.Ui.Calls.TakeLast(2));
    }

    /// <summary>
    /// The second Connected arrives with no Disconnected before it, so the client has to drop the
    /// old player when a connection opens and not only when one closes. Otherwise the new, not yet
    /// logged-in connection would show the previous login's data.
    /// </summary>
    [Fact]
    public void A_new_connection_whose_predecessor_was_never_reported_closed_keeps_no_mirror_of_the_old_login()
    {
        using var h = new ClientHarness();
        h.Client.Update(TimeSpan.Zero);
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        h.Login();

        // A reconnect discards the old connection's queued events, its Disconnected among them.
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);

        Assert.True(h.Client.isConnected);
        Assert.Null(h.Client.player);
    }

    [Fact]
    public void One_frame_drains_every_queued_event_also_after_the_connection_is_gone()
    {
        using var h = new ClientHarness();
        h.Client.Update(TimeSpan.Zero);
        h.Transport.Enqueue(TransportEventKind.Connected);
        // The message carries a server time 90 seconds after ClientHarness.Start, and the
        // difference is later expected to be exactly 90 seconds. That holds only while the harness
        // clock stands at Start.
        h.Transport.Enqueue(TransportEventKind.Data, new NetworkMessage(NetMessageTypes.SetServerTime,
            TimeText.Write(ClientHarness.Start.AddSeconds(90))).ObjectToByteArray());
        h.Transport.Enqueue(TransportEventKind.Disconnected);
        // The transport already reports itself closed when the frame begins, so a drain loop that
        // stops once the connection is down would leave all three events queued and fail here.
        h.Transport.Connected = false;
        h.Client.Update(TimeSpan.Zero);

        Assert.False(h.Transport.TryGetNextEvent(out _));
        Assert.False(h.Client.isConnected);
        Assert.Equal(TimeSpan.FromSeconds(90), h.Game.serverMinusClientTimeSpan);
        Assert.Equal(("Disconnected", "reconnect"), (h.Popup.Header, h.Popup.Description));
        Assert.Contains(h.Logs.Lines, l => l.Text == "Data: ");
    }

    /// <summary>
    /// Update handles at most MaxEventsPerFrame events, so a fast sender cannot keep a frame from
    /// ending. Five messages more than the limit are queued, then a Disconnected: the first frame
    /// stops at the limit, and the second takes the last five and the disconnect.
    /// </summary>
    [Fact]
    public void A_flood_of_frames_cannot_hold_one_frame_forever_and_the_rest_follow_in_the_next_frames()
    {
        using var h = new ClientHarness();
        h.Client.Update(TimeSpan.Zero);
        h.Login();
        int total = CorvaineClient.MaxEventsPerFrame + 5;
        for (int i = 1; i <= total; i++)
        {
            // Each message carries its own number as the amount, so the money value tells which
            // message was applied last and shows that order is kept.
            h.Transport.Enqueue(TransportEventKind.Data, new NetworkMessage(NetMessageTypes.SyncMoney, i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ObjectToByteArray());
        }
        h.Transport.Enqueue(TransportEventKind.Disconnected);
        int handled = 0;
        // Subscribed after the login, so that only the money messages are counted. The
        // Disconnected event adds nothing to the count, which ends at total.
        h.Client.MessageHandled += _ => handled++;

        h.Client.Update(TimeSpan.Zero);
        Assert.Equal(CorvaineClient.MaxEventsPerFrame, handled);
        // The amount equals the limit only if messages 1 up to the limit were applied in order and
        // none beyond it.
        Assert.Equal(CorvaineClient.MaxEventsPerFrame, h.Mirror.money);

        h.Client.Update(TimeSpan.Zero);
        Assert.Equal(total, handled);
        Assert.False(h.Client.isConnected);
        Assert.Null(h.Client.player);
    }

    /// <summary>
    /// Uses a real socket, because the refusal must come from the operating system. The failed
    /// attempt has to end in the same question as a lost connection, with both address choices
    /// offered again.
    /// </summary>
    [Fact]
    public void Choosing_IPv4_with_no_server_listening_shows_the_reconnect_question()
    {
        int port = FreePort();
        using var h = new ClientHarness(settings: new ClientSettings { ipAdress = "127.0.0.1", port = port }, tcp: true);
        h.Client.Update(TimeSpan.Zero);
        h.Popup.YesButton.Click();

        // The connect attempt finishes outside the frame, so frames are pumped until its result
        // has reached the popup.
        Assert.True(h.PumpUntil(() => h.Popup.Description == "reconnect"));
        Assert.False(h.Client.isConnected);
        Assert.Equal(("Disconnected", "IPv4", "IPv6"), (h.Popup.Header, h.Popup.YesButtonText, h.Popup.NoButtonText));
    }

    /// <summary>
    /// Follows one client over real sockets through connect, login, a drop by the server and a
    /// second connect. The player must exist only between the login and the drop.
    /// </summary>
    [Fact]
    public void When_the_server_drops_the_connection_the_mirror_goes_and_IPv6_then_connects_to_the_IPv6_address()
    {
        using var server = new TcpTransportServer(NullLogger.Instance);
        // Port 0 lets the system pick a free port, which LocalPort then gives to the client
        // settings.
        server.Start(0);
        // The IPv4 address cannot be resolved, so a connection that comes up can only have used the IPv6 one.
        var settings = new ClientSettings { ipAdress = "no-such-host.invalid", ipAdressV6 = "::1", port = server.LocalPort };
        using var h = new ClientHarness(settings: settings, tcp: true);
        // Publishing matters for the checks on Player.instance below, and it is why the finally
        // block has to clear the static instances.
        h.Client.Publish();
        try
        {
            // The first frame raises the question; only then does the No button stand for IPv6.
            h.Client.Update(TimeSpan.Zero);
            h.Popup.NoButton.Click();
            Assert.True(h.PumpUntil(() => h.Client.isConnected));
            // The server needs the connection's id to address its reply and, later, to drop this
            // client.
            int id = NextConnection(server);

            // The login reply carries the player as JSON, so the server-side player is copied into
            // a PlayerDatas first and that copy is what gets written.
            var snapshot = new PlayerDatas();
            snapshot.CopyPlayerDatas(h.ServerSidePlayer("Vito"));
            server.Send(id, new NetworkMessage(NetMessageTypes.LoginSucceed, WireJson.Write(snapshot)).ObjectToByteArray());
            Assert.True(h.PumpUntil(() => h.Client.player != null));
            Assert.Same(h.Client.player, Player.instance);
            Assert.True(h.Ui.IsOpen("TopBarPanel"));

            server.Disconnect(id);
            Assert.True(h.PumpUntil(() => !h.Client.isConnected));
            Assert.Null(h.Client.player);
            Assert.Null(Player.instance);
            // A drop leaves no panel open at all; the login panel returns only with the next
            // Connected, as the end of the test shows.
            Assert.Empty(h.Ui.OpenPanels);
            Assert.Equal(("Disconnected", "reconnect"), (h.Popup.Header, h.Popup.Description));

            // The reconnect question keeps the same mapping as the first one, so No again means
            // IPv6.
            h.Popup.NoButton.Click();
            Assert.True(h.PumpUntil(() => h.Client.isConnected));
            Assert.True(h.Ui.IsOpen("LoginRegisterPanel"));
        }
        finally
        {
            // Runs even when an assertion fails, so that a later test does not find this client or
            // its player in the static instances.
            CorvaineClient.instance = null;
            Player.instance = null;
        }
    }

    /// <summary>
    /// Gaining focus raises the reconnect question even before the first frame, as long as there is
    /// no connection. Once connected, neither gaining nor losing focus may bring the popup back.
    /// </summary>
    [Fact]
    public void Regaining_focus_asks_again_only_while_disconnected()
    {
        using var h = new ClientHarness();
        h.Client.OnApplicationFocus(true);
        Assert.Equal("reconnect", h.Popup.Description);

        h.Popup.Hide();
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        h.Client.OnApplicationFocus(true);
        h.Client.OnApplicationFocus(false);
        Assert.False(h.Popup.panelVisible);
    }

    /// <summary>
    /// The first quit comes before any connection and must not reach the transport. The second
    /// comes after Connected and must disconnect exactly once.
    /// </summary>
    [Fact]
    public void Quit_disconnects_only_a_live_connection()
    {
        using var h = new ClientHarness();
        h.Client.OnApplicationQuit();
        Assert.Equal(0, h.Transport.Disconnects);
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        h.Client.OnApplicationQuit();
        Assert.Equal(1, h.Transport.Disconnects);
    }

    /// <summary>
    /// ChangeTimeoutTime takes seconds while the transport gets milliseconds: 60 becomes 60000 and
    /// 5 becomes 5000. The first connect, made before any change, already uses 5000. Each later
    /// connect picks up the value set just before it, and the IPv6 one in the middle makes the
    /// entries easy to tell apart.
    /// </summary>
    [Fact]
    public void A_new_send_time_out_is_what_the_next_connection_starts_with()
    {
        using var h = new ClientHarness();
        h.Client.ConnectWithIPv4();
        h.Client.ChangeTimeoutTime(60);
        h.Client.ConnectWithIPv6();
        h.Client.ChangeTimeoutTime(5);
        h.Client.ConnectWithIPv4();
        Assert.Equal([("10.0.0.4", 5000), ("fd00::4", 60000), ("10.0.0.4", 5000)], h.Transport.Connects.Select(c => (c.host, c.sendTimeoutMs)));
    }

    [Fact]
    public void A_live_connection_keeps_its_send_time_out_when_it_is_changed()
    {
        using var server = new TcpTransportServer(NullLogger.Instance);
        server.Start(0);
        using var h = new ClientHarness(settings: new ClientSettings { ipAdress = "127.0.0.1", port = server.LocalPort }, tcp: true);
        h.Client.ConnectWithIPv4();
        Assert.True(h.PumpUntil(() => h.Client.isConnected));
        h.Client.ChangeTimeoutTime(60);
        // The property shows the new value at once, although it applies only to connections made
        // from now on.
        Assert.Equal(60000, h.Client._netClient!.SendTimeoutMs);
        // The open connection goes on working with the time-out it was made with.
        h.Client.SendData(new NetworkMessage(NetMessageTypes.GetArenaListRequest, ""));
        // This must come before WaitForData. Both helpers throw away events they are not looking
        // for, so waiting for data first would swallow the Connected event and leave this call to
        // run into its time-out.
        int id = NextConnection(server);
        Assert.True(WaitForData(server, out var frame));
        var message = new NetworkMessage();
        message.ByteArrayToObject(frame);
        Assert.Equal(NetMessageTypes.GetArenaListRequest, message.netMessageType);
        Assert.True(id > 0);
    }

    /// <summary>
    /// An exception from the transport's connect call must not escape to the caller. It ends up as
    /// two error lines, and the next attempt works as usual.
    /// </summary>
    [Fact]
    public void A_connect_request_that_throws_is_logged_with_its_description_and_the_client_goes_on()
    {
        using var h = new ClientHarness();
        h.Transport.ConnectFailure = new SocketException((int)SocketError.AddressFamilyNotSupported);
        h.Client.ConnectWithIPv6();

        // The list is taken before the second connect, whose own start line is also logged as an
        // error. Comparing the whole list shows as well that the failed attempt did not log
        // "Client Started...".
        var errors = h.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(["Client Not Started...", h.Transport.ConnectFailure.Message], errors);
        h.Transport.ConnectFailure = null;
        h.Client.ConnectWithIPv4();
        // Only the successful request is recorded, so a single entry means the client did not
        // retry the failed one by itself.
        Assert.Single(h.Transport.Connects);
    }

    /// <summary>
    /// Three client starts share one preferences object, which plays the part of the disk. The
    /// system language counts only on the first, when nothing is stored; on the second the stored
    /// DE beats EN, and on the third the EN set through SetLanguage beats DE.
    /// </summary>
    [Fact]
    public void A_fresh_install_stores_the_system_language_and_the_next_start_reads_it_back()
    {
        var preferences = new MemoryPreferences();
        var terms = Terms();
        using (new ClientHarness(preferences, systemLanguageCode: "DE", terms: terms))
        {
            Assert.Equal("DE", preferences.GetString(CorvaineClient.CurrentLanguageCodeKey));
            Assert.Equal("Sieg", terms.T("WIN"));
        }
        // Each start gets a fresh term table, so its current language can only come from the
        // preferences or the system language, not from the run before.
        var again = Terms();
        using (var h = new ClientHarness(preferences, systemLanguageCode: "EN", terms: again))
        {
            Assert.Equal("DE", again.CurrentLanguageCode);
            Assert.Contains(h.Logs.Lines, l => l.Level == LogLevel.Information && l.Text == "Deutsch");
            Assert.Contains(h.Logs.Lines, l => l.Level == LogLevel.Information && l.Text == "English");
            h.Client.SetLanguage("EN");
        }
        // A language chosen in the game wins over the system language at the next start.
        var third = Terms();
        using (new ClientHarness(preferences, systemLanguageCode: "DE", terms: third))
        {
            Assert.Equal(("EN", "Victory"), (third.CurrentLanguageCode, third.T("WIN")));
        }
    }

    /// <summary>
    /// The first row leaves every key out and so pins the defaults; the second sets all four and
    /// expects them back, with port and version turned into numbers.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "127.0.0.1", "::1", 50900, 1)]
    [InlineData("game.example", "2001:db8::7", "50901", "4", "game.example", "2001:db8::7", 50901, 4)]
    public void Settings_come_from_the_client_section_with_defaults(string? address, string? v6, string? port, string? version,
        string expectedAddress, string expectedV6, int expectedPort, int expectedVersion)
    {
        var values = new Dictionary<string, string?>();
        void Set(string key, string? value)
        {
            // A null argument leaves the key out altogether, so the defaults are tested against a
            // missing key rather than one present with a null value.
            if (value != null)
            {
                values["Client:" + key] = value;
            }
        }
        Set("Address", address);
        Set("AddressV6", v6);
        Set("Port", port);
        Set("Version", version);
        var settings = ClientSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
        Assert.Equal((expectedAddress, expectedV6, expectedPort, expectedVersion), (settings.ipAdress, settings.ipAdressV6, settings.port, settings.version));
    }

    /// <summary>
    /// 0 and 65536 lie just outside the port range of 1 to 65535, "http" is no number and "1.5" is
    /// no whole number. The exception must be a FormatException that names the full key, since the
    /// message is what tells the user which setting to correct.
    /// </summary>
    [Theory]
    [InlineData("Port", "0")]
    [InlineData("Port", "65536")]
    [InlineData("Port", "http")]
    [InlineData("Version", "1.5")]
    public void Bad_settings_stop_the_start_with_the_key_named(string key, string value)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Client:" + key] = value }).Build();
        var ex = Assert.Throws<FormatException>(() => ClientSettings.FromConfiguration(configuration));
        Assert.Contains("Client:" + key, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null means that no file exists. The other rows are text that is not JSON, JSON that is an
    /// array instead of an object, and an object whose value is a number instead of a string.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"CurrentLanguageCode\":5}")]
    public void File_preferences_survive_a_restart_and_a_damaged_file_starts_empty(string? damaged)
    {
        string folder = Path.Combine(Path.GetTempPath(), "corvaine-prefs-" + Guid.NewGuid().ToString("N"));
        // Neither folder exists yet, so in the row without a file the store has to create both
        // before it can save.
        string path = Path.Combine(folder, "nested", "preferences.json");
        try
        {
            var logs = new LogCapture();
            if (damaged != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, damaged);
            }
            var first = new FilePreferences(path, logs.CreateLogger("prefs"));
            Assert.False(first.HasKey(CorvaineClient.CurrentLanguageCodeKey));
            // A missing file is a normal first start and logs no warning; an unusable one must log
            // one.
            Assert.Equal(damaged != null, logs.Lines.Any(l => l.Level == LogLevel.Warning));
            first.SetString(CorvaineClient.CurrentLanguageCodeKey, "DE");
            // Quotes, a line break and a non-ASCII letter break the round trip if the file is
            // written without proper JSON escaping and encoding.
            first.SetString("odd \"key\"", "ü\n");

            // The first store is neither closed nor told to save, so a second one sees the values
            // only if SetString writes them straight to disk.
            var second = new FilePreferences(path, logs.CreateLogger("prefs"));
            Assert.Equal("DE", second.GetString(CorvaineClient.CurrentLanguageCodeKey));
            Assert.Equal("ü\n", second.GetString("odd \"key\""));
            Assert.Equal("fallback", second.GetString("absent", "fallback"));
            // No temporary file may remain beside the preferences once a save is done.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            // Directory.Delete throws on a missing folder, which would hide the real failure if
            // the test broke before the folder was made.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void Client_assets_load_the_shipped_content_terms_and_tuning_with_overrides()
    {
        // The part of the key after "Tuning:" is spelled exactly like the member it overrides, so
        // renaming one without the other loses the override.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Tuning:minPasswordLenght"] = "9" }).Build();
        var assets = ClientAssets.Load(ShippedServer.ContentFolder, configuration, TimeProvider.System, NullLoggerFactory.Instance);
        Assert.False(assets.gameManager.RunsServer);
        Assert.NotEmpty(assets.gameManager.gradePoints);
        Assert.Equal(9, assets.gameManager.minPasswordLenght);
        Assert.NotNull(assets.content.ShopListFor(Corvaine.Game.Content.PlayerEquipmentTypes.Weapon));
        Assert.Contains("DE", assets.terms.Languages);
    }

    /// <summary>
    /// A small table in place of the shipped terms. LanguageName is the text the language test
    /// looks for in the log, and WIN differs between the two languages, so one lookup shows which
    /// is active.
    /// </summary>
    private static Corvaine.Client.Localisation.TermTable Terms() => new(new Dictionary<string, IReadOnlyDictionary<string, string>>
    {
        ["EN"] = new Dictionary<string, string> { ["LanguageName"] = "English", ["WIN"] = "Victory" },
        ["DE"] = new Dictionary<string, string> { ["LanguageName"] = "Deutsch", ["WIN"] = "Sieg" },
    });

    /// <summary>
    /// Binds to port 0 so that the system assigns an unused port, then stops the listener so that a
    /// connect to that port finds nobody listening.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Takes events off the server's queue until a Connected appears and returns its id; events
    /// before it are dropped. It throws after 10 seconds, so a test that needs the id fails with a
    /// clear reason instead of hanging.
    /// </summary>
    private static int NextConnection(TcpTransportServer server)
    {
        long start = TimeProvider.System.GetTimestamp();
        while (TimeProvider.System.GetElapsedTime(start) < TimeSpan.FromSeconds(10))
        {
            while (server.TryGetNextEvent(out var e))
            {
                if (e.kind == TransportEventKind.Connected)
                {
                    return e.connectionId;
                }
            }
            // Waits at most 50 milliseconds at a time, so the 10-second limit is checked again
            // even when no event comes.
            server.WaitForEvent(TimeSpan.FromMilliseconds(50));
        }
        throw new TimeoutException("no connection reached the server");
    }

    /// <summary>
    /// Works like NextConnection but looks for the first Data event, and reports a time-out by
    /// returning false with an empty array, which the caller asserts on.
    /// </summary>
    private static bool WaitForData(TcpTransportServer server, out byte[] data)
    {
        long start = TimeProvider.System.GetTimestamp();
        while (TimeProvider.System.GetElapsedTime(start) < TimeSpan.FromSeconds(10))
        {
            while (server.TryGetNextEvent(out var e))
            {
                if (e.kind == TransportEventKind.Data)
                {
                    data = e.data!;
                    return true;
                }
            }
            server.WaitForEvent(TimeSpan.FromMilliseconds(50));
        }
        data = [];
        return false;
    }
}

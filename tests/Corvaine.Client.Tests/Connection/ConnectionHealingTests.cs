/*
 * Drives a client against a scripted transport, a recorded user interface and a hand-moved clock,
 * so drops, waits and logins play out without a network or real time. A test queues transport
 * events or advances the clock and then calls Client.Update, which is where the client reacts;
 * button clicks act at once. What the client did is read back from the list of connection
 * attempts, the popup and the recorded interface calls. Connection choices live in a preferences
 * object that outlasts a single client, which is how one test plays two starts in a row.
 */
using Corvaine.Client.Connection;
using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;

namespace Corvaine.Client.Tests.Connection;

/// <summary>A client with a window keeps its connection by itself: it asks how once, heals drops and returns to the game.</summary>
public sealed class ConnectionHealingTests
{
    [Fact]
    public void The_first_start_asks_once_and_every_later_start_connects_at_once_the_same_way()
    {
        // Both clients get this same object, so the answer given to the first is all the second
        // start has to go by.
        var preferences = new MemoryPreferences();
        using (var first = new ClientHarness(preferences, healing: new ConnectionHealing()))
        {
            first.Client.Update(TimeSpan.Zero);
            Assert.Equal(CGUIPopUpTypes.Question, first.Popup.ShownForm);
            // No address is tried until the question is answered, because the answer decides which
            // one to use.
            Assert.Empty(first.Transport.Connects);
            first.Popup.NoButton.Click();
            Assert.Equal([("fd00::4", 50901)], first.Transport.Connects.Select(c => (c.host, c.port)));
            // The login form is there while the connection is made, to be typed into at once.
            Assert.True(first.Ui.IsOpen("LoginRegisterPanel"));
            Assert.False(first.Popup.panelVisible);
        }
        using var next = new ClientHarness(preferences, healing: new ConnectionHealing());
        next.Client.Update(TimeSpan.Zero);
        Assert.False(next.Popup.panelVisible);
        Assert.Equal(["fd00::4"], next.Transport.Connects.Select(c => c.host));
        Assert.Equal(CorvaineClient.FamilyIPv6, next.Client.ConnectionFamilyChoice);
    }

    /// <summary>
    /// In the first row the stored choice is to ask, so the question appears. In the second IPv6 is
    /// stored, but a fixed server overrides it: no question, and the connection still goes to the
    /// IPv4 address.
    /// </summary>
    [Theory]
    [InlineData(false, CorvaineClient.FamilyAsk, true)]
    [InlineData(true, CorvaineClient.FamilyIPv6, false)]
    public void Asking_at_each_start_asks_again_and_a_game_with_its_own_server_never_asks(bool fixedServer, string stored, bool asks)
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(CorvaineClient.ConnectionFamilyKey, stored);
        using var h = new ClientHarness(preferences, healing: new ConnectionHealing { fixedServer = fixedServer });
        h.Client.Update(TimeSpan.Zero);
        Assert.Equal(asks, h.Popup.ShownForm == CGUIPopUpTypes.Question);
        if (asks)
        {
            h.Popup.YesButton.Click();
            // The answer serves this connection only; the stored choice stays on asking, so the
            // next start asks again.
            Assert.Equal(CorvaineClient.FamilyAsk, preferences.GetString(CorvaineClient.ConnectionFamilyKey));
        }
        // Its own server is reached over IPv4 whatever was stored.
        Assert.Equal(["10.0.0.4"], h.Transport.Connects.Select(c => c.host));
    }

    [Fact]
    public void A_drop_on_the_login_screen_reconnects_at_once_then_backs_off_and_keeps_the_form()
    {
        using var h = Started();
        Assert.Single(h.Transport.Connects);
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        // Clears what starting up recorded, so the checks below that no panel was reopened or
        // closed see only calls made after this point.
        h.Ui.Calls.Clear();
        h.Time.Advance(TimeSpan.FromSeconds(60));

        // The server's login time-out closes the connection: nothing is asked, the form stays, a new attempt starts at once.
        h.Transport.Enqueue(TransportEventKind.Disconnected);
        h.Client.Update(TimeSpan.Zero);
        Assert.False(h.Popup.panelVisible);
        Assert.True(h.Ui.IsOpen("LoginRegisterPanel"));
        Assert.DoesNotContain(h.Ui.Calls, c => c.StartsWith("OpenLoginRegisterPanel", StringComparison.Ordinal) || c == "CloseAllPanels");
        // One attempt came from Started() and the second from the same Update that handled the
        // drop, with no wait between.
        Assert.Equal(2, h.Transport.Connects.Count);

        // The server is down: each failed attempt waits twice as long, up to 30 s.
        var waits = new List<double>();
        // Each round fails the pending attempt and steps the clock by a quarter second until a new
        // attempt appears. Update is passed zero throughout, so the waits are measured on the test
        // clock. A client that stopped retrying would keep the inner loop running for ever.
        for (int failure = 0; failure < 7; failure++)
        {
            // Counted before the failure is delivered, so a retry made within that same Update
            // would show up as a wait of 0.
            int before = h.Transport.Connects.Count;
            h.Transport.Enqueue(TransportEventKind.Disconnected);
            h.Client.Update(TimeSpan.Zero);
            double waited = 0;
            while (h.Transport.Connects.Count == before)
            {
                h.Time.Advance(TimeSpan.FromMilliseconds(250));
                waited += 0.25;
                h.Client.Update(TimeSpan.Zero);
            }
            waits.Add(waited);
        }
        // The doubling would give 32 after 16, but the cap makes it 30, and the seventh failure
        // stays there. Quarter seconds add up exactly in a double, so the values can be compared
        // without a tolerance.
        Assert.Equal([1, 2, 4, 8, 16, 30, 30], waits);

        // Back up: the form is as it was.
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        Assert.True(h.Ui.IsOpen("LoginRegisterPanel"));
        Assert.DoesNotContain(h.Ui.Calls, c => c.StartsWith("OpenLoginRegisterPanel", StringComparison.Ordinal));
        // While connected there is no attempt scheduled.
        Assert.Null(h.Client.NextConnectAttempt);

        // A server that closes each connection at once (full, or starting) is not asked again at once: the waits go on.
        h.Transport.Enqueue(TransportEventKind.Disconnected);
        h.Client.Update(TimeSpan.Zero);
        // No time passed on the clock since the connection was made, so it does not count as a
        // success and the wait stays at its longest instead of dropping back to the first.
        Assert.Equal(h.Time.GetUtcNow() + ReconnectBackoff.LongestDelay, h.Client.NextConnectAttempt);

        // One that lasted: the waits start again from the first.
        h.Time.Advance(ReconnectBackoff.LongestDelay);
        h.Client.Update(TimeSpan.Zero);
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        // Exactly the time a connection must last to reset the waits, so this tests the boundary
        // itself.
        h.Time.Advance(ReconnectBackoff.SteadyAfter);
        h.Transport.Enqueue(TransportEventKind.Disconnected);
        h.Client.Update(TimeSpan.Zero);
        // The first drop after a steady connection is answered by an immediate attempt; this
        // second event fails that attempt, and only then is the first delay scheduled.
        h.Transport.Enqueue(TransportEventKind.Disconnected);
        h.Client.Update(TimeSpan.Zero);
        Assert.Equal(h.Time.GetUtcNow() + ReconnectBackoff.FirstDelay, h.Client.NextConnectAttempt);
    }

    [Fact]
    public void A_drop_in_the_game_counts_down_logs_in_again_with_the_remembered_account_and_returns_to_the_open_panel()
    {
        using var h = Started();
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        // Set before the drop, since this is the account the client must log in with by itself
        // later on.
        h.Ui.RememberedAccount = ("vito@corvaine.test", "Sixsix-66");
        h.Login(p => p.money = 1234, charName: "Vito");
        h.Popup.Hide();
        // Opened only so that the end of the test can check that the client comes back to it.
        h.Ui.Open(UiPanel.BankPanel);

        h.Transport.Enqueue(TransportEventKind.Disconnected);
        // The server is restarting: the connection ends, and so does the next attempt.
        h.Transport.Enqueue(TransportEventKind.Disconnected);
        h.Client.Update(TimeSpan.Zero);
        h.Client.Update(TimeSpan.Zero);
        // The drop discards the client's player and closes the panels, so what is seen after the
        // reconnect has been restored, not left over.
        Assert.Null(h.Client.player);
        Assert.Empty(h.Ui.OpenPanels);
        Assert.Equal(("Disconnected", "reconnecting reconnectIn", "reconnectNow"), (h.Popup.Header, h.Popup.Description, h.Popup.YesButtonText));

        // "Try now" does not wait for the countdown.
        int attempts = h.Transport.Connects.Count;
        h.Popup.YesButton.Click();
        // The clock has not moved since the countdown began, so the extra attempt can only come
        // from the click.
        Assert.Equal(attempts + 1, h.Transport.Connects.Count);
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);

        // Nobody filled in a form: the client sent this request itself as soon as the connection
        // was up.
        var login = h.Transport.Sent.Last();
        Assert.Equal(NetMessageTypes.LoginRequest, login.netMessageType);
        Assert.Equal("vito@corvaine.test", WireJson.Read<PlayerMailPassword>(login.message).mail);
        h.Login(p => p.money = 1234, charName: "Vito");
        Assert.Equal(1234, h.Client.player!.money);
        Assert.True(h.Ui.IsOpen("TopBarPanel"));
        Assert.Equal(UiPanel.BankPanel, h.Ui.OpenMenuPanel);
        // Back where it was, without a welcome box to press away.
        Assert.False(h.Popup.panelVisible);
    }

    [Fact]
    public void Without_a_remembered_account_the_game_comes_back_to_the_login_form()
    {
        // No remembered account is set here, which is the one difference in preparation that sends
        // the player to the form.
        using var h = Started();
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        h.Login(charName: "Vito");
        h.Popup.Hide();

        h.Transport.Enqueue(TransportEventKind.Disconnected);
        h.Client.Update(TimeSpan.Zero);
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);

        Assert.False(h.Popup.panelVisible);
        // Only the last opening counts, so login forms opened earlier in the test do not disturb
        // the check.
        Assert.Equal(["OpenLoginFormAfterDrop(True)"], h.Ui.Calls.Where(c => c.StartsWith("OpenLogin", StringComparison.Ordinal)).TakeLast(1));
        Assert.DoesNotContain(h.Transport.Sent, m => m.netMessageType == NetMessageTypes.LoginRequest);
    }

    [Fact]
    public void A_waiting_box_whose_answer_never_comes_becomes_one_that_closes()
    {
        using var h = Started();
        h.Transport.Enqueue(TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        h.Login();
        // Opens a box that waits for the server's answer, and the test never queues one.
        h.Client.TrainRequest("STR");
        Assert.Equal(CGUIPopUpTypes.Status, h.Popup.ShownForm);

        // One second short of the limit the box must still be waiting; the second added below
        // reaches the limit exactly, and that is enough to change it.
        h.Time.Advance(CorvaineClient.LongestWait - TimeSpan.FromSeconds(1));
        h.Client.Update(TimeSpan.Zero);
        Assert.Equal(CGUIPopUpTypes.Status, h.Popup.ShownForm);
        h.Time.Advance(TimeSpan.FromSeconds(1));
        h.Client.Update(TimeSpan.Zero);

        Assert.Equal((CGUIPopUpTypes.Info, "noAnswer"), (h.Popup.ShownForm, h.Popup.Description));
        Assert.True(h.Popup.Dismiss());
        Assert.False(h.Popup.panelVisible);
    }

    [Fact]
    public void Logging_in_while_the_connection_is_down_says_so_and_tries_at_once_instead_of_losing_the_login()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(CorvaineClient.ConnectionFamilyKey, CorvaineClient.FamilyIPv4);
        // This test needs the shell's own login fields and Login method, so it uses a ShellWorld
        // in place of the harness.
        using var world = new Ui.Shell.ShellWorld(healing: new ConnectionHealing(), preferences: preferences);
        world.Client.Update(TimeSpan.Zero);
        world.Transport.Enqueue(TransportEventKind.Disconnected);
        world.Client.Update(TimeSpan.Zero);
        int attempts = world.Transport.Connects.Count;
        world.Shell.LoginMail = "vito@corvaine.test";
        world.Shell.LoginPassword = "Sixsix-66";

        world.Shell.Login();

        // Nothing was sent over the dead connection. The login starts one new attempt without the
        // clock moving, and the typed address stays for another try.
        Assert.Empty(world.Transport.Frames);
        Assert.Equal(attempts + 1, world.Transport.Connects.Count);
        Assert.Equal("notConnected", world.Popup.Description);
        Assert.Equal("vito@corvaine.test", world.Shell.LoginMail);
    }

    /// <summary>
    /// Returns a client whose first attempt is still pending: IPv4 is already stored, so the Update
    /// connects without asking. The caller queues Connected or Disconnected to settle that attempt,
    /// and disposes the harness.
    /// </summary>
    private static ClientHarness Started()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(CorvaineClient.ConnectionFamilyKey, CorvaineClient.FamilyIPv4);
        var h = new ClientHarness(preferences, healing: new ConnectionHealing());
        h.Client.Update(TimeSpan.Zero);
        return h;
    }
}

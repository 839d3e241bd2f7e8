/*
 * Drives the account life cycle through real client connections and checks each outcome in up to
 * three places: the reply, the users table and the server's player list. Each test case gets a
 * fresh server, and _db is a separate database object on the same data, used to read what the
 * server stored and to prepare rows that the protocol cannot create. Player state is read through
 * OnLoop, and a closed connection is awaited with WaitUntil, because the server drops its player
 * some time after the client disposes. Tests that log in a second time need that wait, since an
 * account still online is refused.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Registration, login, password storage, the online check and the character name, over real TCP.</summary>
public sealed class AccountTests : IAsyncLifetime
{
    private TestServer _server = null!;
    /// <summary>
    /// Lets a test look at or change rows behind the server's back. A change made here reaches a
    /// player only at the next login, so tests edit a row while its account is offline.
    /// </summary>
    private Corvaine.GameServer.Storage.Database _db = null!;

    /// <summary>
    /// The server has to be started first, because the database object is opened from the server's
    /// own test database.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _db = _server.Database.Open();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    // Each row breaks exactly one rule, and the used mail address breaks the rules after it too: the first
    // failing check in order decides the reply.
    [Theory]
    [InlineData("taken@example.com", "other@example.com", "secret1", "different", "secret1", NetMessageTypes.RegisterFailed, ReasonKeys.ThisMailAlreadyUsed)]
    [InlineData("new@example.com", "other@example.com", "secret1", "secret1", "secret1", NetMessageTypes.RegisterFailed, ReasonKeys.MailsAreNotSame)]
    [InlineData("", "", "secret1", "secret1", "secret1", NetMessageTypes.RegisterFailed, ReasonKeys.MailsAreNotSame)]
    [InlineData("new@example.com", "new@example.com", "secret1", "secret2", "abc", NetMessageTypes.RegisterFailed, ReasonKeys.PasswordsAreNotSame)]
    [InlineData("new@example.com", "new@example.com", "", "", "", NetMessageTypes.RegisterFailed, ReasonKeys.PasswordsAreNotSame)]
    [InlineData("new@example.com", "new@example.com", "short", "short", "short", NetMessageTypes.RegisterFailed, ReasonKeys.PasswordIsTooShort)]
    [InlineData("no..dots@example.com", "no..dots@example.com", "secret1", "secret1", "secret1", NetMessageTypes.RegisterFailed, ReasonKeys.MailAddressIsNotValid)]
    [InlineData("nodomain@localhost", "nodomain@localhost", "secret1", "secret1", "secret1", NetMessageTypes.RegisterFailed, ReasonKeys.MailAddressIsNotValid)]
    public async Task Registration_refusals_come_in_their_order(string mail, string mail2, string password, string password2, string unused,
        NetMessageTypes code, string reason)
    {
        _ = unused;
        using var owner = await _server.ConnectAsync();
        await owner.RegisterAsync("taken@example.com");
        using var client = await _server.ConnectAsync();

        // Equal but empty values are refused with the same reason as differing ones: two empty
        // addresses give MailsAreNotSame, and two empty passwords give PasswordsAreNotSame, not
        // PasswordIsTooShort. The five letters of "short" reach the length check because both
        // copies match.
        client.SendRegister(mail, password, mail2: mail2, password2: password2);

        Assert.Equal(reason, (await client.ExpectAsync(code)).message);
        // Only the owner's row may exist, so a refusal that had already inserted the account would
        // give 2. The literal is a long because COUNT comes back as a 64-bit number.
        Assert.Equal(1L, _db.ExecuteScalar("SELECT COUNT(*) FROM users"));
    }

    [Fact]
    public async Task An_old_client_version_is_refused_with_code_12_before_any_other_check()
    {
        using var client = await _server.ConnectAsync();

        // The addresses "x" and "z" differ and the password "y" is too short, so a later version
        // check would give another reason. The refusal arrives as LoginFailed although the request
        // was a registration.
        client.SendRegister("x", "y", version: 0, mail2: "z");

        Assert.Equal(ReasonKeys.VersionsAreNotSame, (await client.ExpectAsync(NetMessageTypes.LoginFailed)).message);
    }

    [Fact]
    public async Task A_password_of_exactly_the_minimum_length_registers_and_the_row_holds_a_salted_form()
    {
        using var client = await _server.ConnectAsync();

        // "sixsix" has six characters, the shortest accepted length; the five of "short" are
        // refused in the registration theory.
        var snapshot = await client.RegisterAsync("minimum@example.com", "sixsix");

        Assert.Equal(1500, snapshot.money);
        // The snapshot shows an unset name as an empty string, while the column itself holds NULL,
        // as the test of a name already taken shows.
        Assert.Equal("", snapshot.charName);
        Assert.True(snapshot.online);
        var stored = (string)_db.ExecuteScalar("SELECT password FROM users WHERE mail=@mail", ("@mail", "minimum@example.com"))!;
        // The stored text begins with the scheme and the same 1000 that is passed to
        // PasswordHasher below, so changing the test server's hashing cost means changing both
        // places.
        Assert.StartsWith(PasswordHasher.Scheme + "$1000$", stored);
        Assert.DoesNotContain("sixsix", stored);
        // Rules out the unsalted MD5 digest, the form that legacy accounts hold.
        Assert.NotEqual(GameUtils.MD5Hash("sixsix"), stored);
        Assert.True(new PasswordHasher(1000).Verify("sixsix", stored).Matches);
    }

    [Fact]
    public async Task Two_accounts_with_one_password_store_different_forms()
    {
        using var a = await _server.ConnectAsync();
        using var b = await _server.ConnectAsync();
        await a.RegisterAsync("a@example.com", "samepass");
        await b.RegisterAsync("b@example.com", "samepass");

        var forms = _db.ExecuteReader("SELECT password FROM users").Select(row => (string)row[0]).ToList();

        // Expects two distinct values, which fails both when the forms are equal and when one of
        // the rows is missing.
        Assert.Equal(2, forms.Distinct().Count());
    }

    /// <summary>
    /// The rows cover the right password, one that differs only in the case of its first letter,
    /// and an empty one. Only the first may log in and change the stored form.
    /// </summary>
    [Theory]
    [InlineData("secret1", true)]
    [InlineData("Secret1", false)]
    [InlineData("", false)]
    public async Task A_legacy_digest_logs_in_once_and_is_replaced_by_the_salted_form(string password, bool matches)
    {
        InsertLegacyAccount("legacy@example.com", "secret1", banned: 0);
        using var client = await _server.ConnectAsync();

        client.SendLogin("legacy@example.com", password);

        // Takes whichever reply comes next, because the expected code depends on the row. Having
        // the reply also means that the stored form read below is the one left by this login.
        var reply = await client.NextAsync();
        var stored = (string)_db.ExecuteScalar("SELECT password FROM users WHERE mail=@mail", ("@mail", "legacy@example.com"))!;
        if (matches)
        {
            Assert.Equal(NetMessageTypes.LoginSucceed, reply.netMessageType);
            Assert.StartsWith(PasswordHasher.Scheme + "$", stored);
            Assert.True(new PasswordHasher(1000).Verify(password, stored).Matches);
        }
        else
        {
            Assert.Equal(NetMessageTypes.LoginFailed, reply.netMessageType);
            Assert.Equal(ReasonKeys.LoginFailed, reply.message);
            // A refused login must leave the digest as it was; replacing it here would lock out
            // the owner or let the wrong password in.
            Assert.Equal(GameUtils.MD5Hash("secret1"), stored);
        }
    }

    [Fact]
    public async Task The_upgraded_account_logs_in_again_with_the_same_password_and_not_with_another()
    {
        // Starts from an MD5 digest, so the first login performs the upgrade and the two later
        // attempts are checked against the salted form.
        InsertLegacyAccount("again@example.com", "secret1", banned: 0);
        using (var first = await _server.ConnectAsync())
        {
            await first.LoginAsync("again@example.com");
        }
        // Without this wait the next attempts could be refused as AccountCurrentlyOnline before
        // the password matters.
        await _server.WaitUntil(s => s.players.Count == 0, "the first session ended");
        using var client = await _server.ConnectAsync();

        client.SendLogin("again@example.com", "wrong-one");
        Assert.Equal(ReasonKeys.LoginFailed, (await client.ExpectAsync(NetMessageTypes.LoginFailed)).message);
        // Uses the connection that has just been refused, so a failed login must leave it able to
        // try again.
        await client.LoginAsync("again@example.com");
    }

    /// <summary>
    /// The ban is reported only together with the right password. With a wrong one, a banned
    /// account gives the same LoginFailed as an account that is not banned.
    /// </summary>
    [Theory]
    [InlineData("secret1", 1, ReasonKeys.YouAreBanned)]
    [InlineData("wrong-pass", 1, ReasonKeys.LoginFailed)]
    [InlineData("wrong-pass", 0, ReasonKeys.LoginFailed)]
    public async Task Banned_accounts_and_wrong_passwords_are_refused(string password, int banned, string reason)
    {
        InsertLegacyAccount("banned@example.com", "secret1", banned);
        using var client = await _server.ConnectAsync();

        client.SendLogin("banned@example.com", password);

        Assert.Equal(reason, (await client.ExpectAsync(NetMessageTypes.LoginFailed)).message);
        Assert.Equal(0, await _server.OnLoop(s => s.players.Count));
    }

    [Fact]
    public async Task An_unknown_mail_address_is_refused()
    {
        using var client = await _server.ConnectAsync();

        client.SendLogin("ghost@example.com", "secret1");

        // The reason equals the one for a wrong password, so the reply does not tell whether the
        // address is registered.
        Assert.Equal(ReasonKeys.LoginFailed, (await client.ExpectAsync(NetMessageTypes.LoginFailed)).message);
        // The miss was checked against a form as costly as a real account's, so its answer comes no sooner.
        Assert.StartsWith(PasswordHasher.Scheme + "$1000$", await _server.OnLoop(s => s.MissingAccountForm));
    }

    [Fact]
    public async Task A_second_login_of_an_online_account_is_refused_until_the_first_connection_closes()
    {
        var first = await _server.ConnectAsync();
        await first.RegisterWithNameAsync("online@example.com", "Online");
        using var second = await _server.ConnectAsync();

        second.SendLogin("online@example.com", "secret1");
        Assert.Equal(ReasonKeys.AccountCurrentlyOnline, (await second.ExpectAsync(NetMessageTypes.LoginFailed)).message);
        // The existing session is not disturbed.
        await first.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);

        // Closed by hand rather than by a using declaration, because the rest of the test depends
        // on this connection ending here.
        first.Dispose();
        await _server.WaitUntil(s => s.players.Count == 0, "the first connection is gone");
        // The same connection that was refused above now succeeds, and the name set in the first
        // session comes back with the snapshot.
        var snapshot = await second.LoginAsync("online@example.com");
        Assert.Equal("Online", snapshot.charName);
    }

    [Fact]
    public async Task Simultaneous_logins_of_one_account_let_exactly_one_through()
    {
        using (var setup = await _server.ConnectAsync())
        {
            await setup.RegisterAsync("race@example.com");
        }
        // If the registering session still counted as online, all eight logins could be refused
        // and no winner would be left.
        await _server.WaitUntil(s => s.players.Count == 0, "the registering connection is gone");
        // All eight connections are opened before the first login is sent, so that the logins
        // reach the server close together and their password checks can overlap.
        var clients = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => _server.ConnectAsync()));

        foreach (var client in clients)
        {
            client.SendLogin("race@example.com", "secret1");
        }
        var replies = await Task.WhenAll(clients.Select(c => c.NextAsync()));

        Assert.Single(replies, r => r.netMessageType == NetMessageTypes.LoginSucceed);
        // The seven losers must be told that the account is online; LoginFailed would mean that
        // the password check itself had gone wrong.
        Assert.All(replies.Where(r => r.netMessageType != NetMessageTypes.LoginSucceed),
            r => Assert.Equal(ReasonKeys.AccountCurrentlyOnline, r.message));
        Assert.Equal(1, await _server.OnLoop(s => s.players.Count));
        foreach (var client in clients)
        {
            client.Dispose();
        }
    }

    [Fact]
    public async Task A_connection_that_closes_while_its_password_is_checked_gets_no_player()
    {
        using (var setup = await _server.ConnectAsync())
        {
            await setup.RegisterAsync("leaver@example.com");
        }
        await _server.WaitUntil(s => s.players.Count == 0, "the registering connection is gone");

        var leaver = await _server.ConnectAsync();
        leaver.SendLogin("leaver@example.com", "secret1");
        // Closes right after sending, without reading a reply, so that the connection can be gone
        // before the result of the password check is applied.
        leaver.Dispose();
        // The player count means something only once no check is pending, since a check still
        // running could add a player afterwards.
        await _server.WaitUntil(s => s.PendingAuthCount == 0, "the password check ended");

        Assert.Equal(0, await _server.OnLoop(s => s.players.Count));
        using var client = await _server.ConnectAsync();
        // Shows that the abandoned login did not leave the account marked as online, which would
        // refuse this one.
        await client.LoginAsync("leaver@example.com");
    }

    [Fact]
    public async Task A_connection_with_a_player_cannot_register_or_log_in_again()
    {
        using var other = await _server.ConnectAsync();
        // Creates a valid second account, so that the login below has correct credentials and can
        // be turned down only because the connection already has a player.
        await other.RegisterAsync("other@example.com");
        other.Dispose();
        using var client = await _server.ConnectAsync();
        await client.RegisterAsync("first@example.com");

        client.SendRegister("third@example.com", "secret1");
        client.SendLogin("other@example.com", "secret1");

        // This answer must be the next one the client receives, so the registration and the login
        // before it were dropped without a reply.
        await client.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
        Assert.Equal(2L, _db.ExecuteScalar("SELECT COUNT(*) FROM users"));
    }

    /// <summary>
    /// The rows fit one point of health for two minutes away: 90 minutes add 45 to 40 and give 85,
    /// 300 minutes would give 190 and stop at 100, and zero minutes leave 40.
    /// </summary>
    [Theory]
    [InlineData(90, 40, 85)]
    [InlineData(300, 40, 100)]
    [InlineData(0, 40, 40)]
    public async Task Offline_regeneration_adds_the_health_of_the_time_away_capped_at_100(int minutesAway, int health, int expected)
    {
        using (var client = await _server.ConnectAsync())
        {
            await client.RegisterWithNameAsync("regen@example.com", "Regen");
        }
        // The row is edited only after the player has gone, so that the ending session cannot
        // overwrite the prepared health and logout time.
        await _server.WaitUntil(s => s.players.Count == 0, "the player logged out");
        // Moves the logout into the past instead of waiting. The time is UTC and written by
        // DateText, the same helper that the other prepared rows use.
        _db.ExecuteNonQuery("UPDATE users SET curHealth=@health, lastLogout=@lastLogout WHERE mail=@mail",
            ("@health", health), ("@lastLogout", DateText.Write(DateTime.UtcNow.AddMinutes(-minutesAway))), ("@mail", "regen@example.com"));

        using var again = await _server.ConnectAsync();
        var snapshot = await again.LoginAsync("regen@example.com");

        Assert.Equal(expected, snapshot.curHealth);
    }

    [Fact]
    public async Task A_new_account_without_a_logout_keeps_its_stored_health()
    {
        using (var client = await _server.ConnectAsync())
        {
            await client.RegisterAsync("fresh@example.com");
        }
        await _server.WaitUntil(s => s.players.Count == 0, "the player logged out");
        // With NULL there is no time away to count, so the stored 40 must come back unchanged;
        // treating NULL as a very old logout would give 100.
        _db.ExecuteNonQuery("UPDATE users SET curHealth=@health, lastLogout=NULL WHERE mail=@mail", ("@health", 40), ("@mail", "fresh@example.com"));

        using var again = await _server.ConnectAsync();

        Assert.Equal(40, (await again.LoginAsync("fresh@example.com")).curHealth);
    }

    [Fact]
    public async Task A_character_name_is_set_once()
    {
        using var client = await _server.ConnectAsync();
        await client.RegisterAsync("name@example.com");

        // The empty name is refused without using up the one chance to set a name, since "Vito" is
        // accepted right after it.
        Assert.Equal("SetCharnameFailed", (await client.RequestAsync(NetMessageTypes.SetCharnameRequest, "", NetMessageTypes.SetCharnameFailed)).message);
        Assert.Equal("Vito", (await client.RequestAsync(NetMessageTypes.SetCharnameRequest, "Vito", NetMessageTypes.SetCharnameSucceed)).message);
        // "Other" is a free and otherwise usable name, so it is refused only because the character
        // already has one.
        Assert.Equal("SetCharnameFailed", (await client.RequestAsync(NetMessageTypes.SetCharnameRequest, "Other", NetMessageTypes.SetCharnameFailed)).message);

        Assert.Equal("Vito", _db.ExecuteScalar("SELECT charName FROM users WHERE mail=@mail", ("@mail", "name@example.com")));
        // Checks the player in memory as well as the row, since the two are updated separately.
        // Single also fails if more than one player is online.
        Assert.Equal("Vito", await _server.OnLoop(s => s.players.Values.Single().charName));
    }

    [Fact]
    public async Task A_name_another_account_holds_is_refused()
    {
        using var first = await _server.ConnectAsync();
        await first.RegisterWithNameAsync("one@example.com", "Taken");
        using var second = await _server.ConnectAsync();
        await second.RegisterAsync("two@example.com");

        var reply = await second.RequestAsync(NetMessageTypes.SetCharnameRequest, "Taken", NetMessageTypes.SetCharnameFailed);

        Assert.Equal(ReasonKeys.SetCharnameFailed, reply.message);
        // A NULL column comes back from ExecuteScalar as DBNull, so this shows that the refused
        // name left nothing in the second account's row.
        Assert.IsType<DBNull>(_db.ExecuteScalar("SELECT charName FROM users WHERE mail=@mail", ("@mail", "two@example.com")));
        // The connection goes on working after the refused statement.
        Assert.Equal("Free", (await second.RequestAsync(NetMessageTypes.SetCharnameRequest, "Free", NetMessageTypes.SetCharnameSucceed)).message);
    }

    /// <summary>
    /// Writes the row directly, because registering through the server would store the salted form.
    /// The password is kept as a bare MD5 digest, and the name and last logout are left to the
    /// column defaults.
    /// </summary>
    private void InsertLegacyAccount(string mail, string password, int banned) =>
        _db.ExecuteNonQuery("INSERT INTO users (mail, password, created, banned) VALUES (@mail, @password, @created, @banned)",
            ("@mail", mail), ("@password", GameUtils.MD5Hash(password)), ("@created", DateText.Write(DateTime.UtcNow)), ("@banned", banned));
}

using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>The quick start `corvaine play --headless`: a server on the embedded database and the scripted player, in one process.</summary>
public sealed class PlayProgramTests
{
    [Fact]
    public async Task Play_runs_a_session_against_its_own_server_and_stores_the_player()
    {
        using var database = TestDatabase.Create(DatabaseSettings.SqliteProvider);
        using var program = ProgramQuitTests.StartProgram("play",
            ["--headless", "--Server:PasswordIterations=1000", $"--Server:Database:File={database.Settings.File}", "--Bot:Name=QuickStart"]);
        var output = program.StandardOutput.ReadToEndAsync();
        var errors = program.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TestClient.Deadline * 4);
        await program.WaitForExitAsync(deadline.Token);

        string text = await output;
        Assert.True(program.ExitCode == 0, $"exit {program.ExitCode}: {text} {await errors}");
        Assert.Contains("crime Pickpocketing: CommitCrime", text, StringComparison.Ordinal);
        Assert.Contains("player: QuickStart", text, StringComparison.Ordinal);

        // The quit path saved the player: the row carries what the session did.
        var db = database.Open();
        var rows = db.ExecuteReader("SELECT charName, strength, curHealth FROM users WHERE charName=@name", ("@name", "QuickStart"));
        var row = Assert.Single(rows);
        Assert.True((float)row[1] > 0, "the training was saved");
        Assert.True((int)row[2] < 95, "the health spent was saved");
    }
}

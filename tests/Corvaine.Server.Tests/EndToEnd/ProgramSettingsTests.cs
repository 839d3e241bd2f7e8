/*
 * Starts the real program with wrong settings and checks that it exits with code 2 and explains
 * itself on the error stream. The first test gives one wrong value per run and demands a single
 * line about it; the second gives three from different sections and demands one line for each.
 * Both start the program through ProgramQuitTests.StartProgram, with the role as its subcommand.
 */
namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>The real program refuses a wrong setting of any section at once: one line naming the key, its value and what it must be.</summary>
public sealed class ProgramSettingsTests
{
    /// <summary>
    /// Each row holds the subcommand, the wrong switch and the text its message must contain. The
    /// text may be just the start of the message, as in the rows ending with "must be one of".
    /// Quoting follows the section: Client and Window messages put the value in single quotes, the
    /// others in double quotes, so a new row has to match its section. Port 0 is within range for
    /// Server:Port but refused for the database and client ports.
    /// </summary>
    [Theory]
    // Server and its database.
    [InlineData("server", "--Server:Port=70000", "Server:Port must be a whole number from 0 to 65535, not \"70000\"")]
    [InlineData("server", "--Server:MaxHeldReplies=0", "Server:MaxHeldReplies must be a whole number from 1")]
    [InlineData("server", "--Server:RateLimits:ChatBurst=lots", "Server:RateLimits:ChatBurst must be a whole number from 1 to 1000000, not \"lots\"")]
    [InlineData("server", "--Server:LoginThrottle:ForgetAfterMinutes=0", "Server:LoginThrottle:ForgetAfterMinutes must be a whole number from 1")]
    [InlineData("server", "--Server:Metrics:Port=-4", "Server:Metrics:Port must be a whole number from 0 to 65535, not \"-4\"")]
    [InlineData("server", "--Server:Database:Provider=postgres", "Server:Database:Provider must be \"sqlite\" or \"mysql\", not \"postgres\"")]
    [InlineData("server", "--Server:Database:Provider=mysql", "Server:Database:Host must be set with the provider \"mysql\"")]
    [InlineData("server", "--Server:Database:Port=0", "Server:Database:Port must be a number from 1 to 65535, not \"0\"")]
    // The log file, the content folder and tuning.
    [InlineData("server", "--Logging:LogLevel:Default=Loud", "Logging:LogLevel:Default must be one of Trace, Debug, Information, Warning, Error, Critical, None, not \"Loud\"")]
    [InlineData("client", "--Logging:Console:LogLevel:Corvaine=Chatty", "Logging:Console:LogLevel:Corvaine must be one of")]
    [InlineData("server", "--Logging:Console:FormatterName=fancy", "Logging:Console:FormatterName must be one of simple, json, systemd, not \"fancy\"")]
    [InlineData("server", "--Logging:File:RollingInterval=Fortnight", "Logging:File:RollingInterval must be one of")]
    [InlineData("server", "--Logging:File:RetainedFiles=0", "Logging:File:RetainedFiles must be a whole number from 1, not \"0\"")]
    [InlineData("server", "--Content:Path=/nonexistent/content", "Content:Path must be a folder holding the content files, not \"/nonexistent/content\"")]
    [InlineData("server", "--Tuning:GuildCapacity=many", "Tuning:GuildCapacity must be a whole number, not \"many\"")]
    [InlineData("balance", "--Tuning:NoSuchField=1", "Tuning:NoSuchField names no tuning field")]
    // The operator tool reads the server's sections.
    [InlineData("admin", "--Server:Database:Provider=mysql", "Server:Database:Host must be set")]
    // The client and the window.
    [InlineData("client", "--Client:Port=0", "Client:Port must be a number from 1 to 65535, not '0'")]
    [InlineData("bot", "--Client:Version=two", "Client:Version must be a whole number, not 'two'")]
    [InlineData("client", "--Window:Width=640", "Window:Width must be a number from 1024 to 7680, not '640'")]
    [InlineData("play", "--Client:UiScale=130", "Client:UiScale must be 100, 125 or 150, not '130'")]
    [InlineData("client", "--Client:Ads:Enabled=maybe", "Client:Ads:Enabled must be true or false, not 'maybe'")]
    [InlineData("play", "--Client:Ads:VideoSeconds=601", "Client:Ads:VideoSeconds must be a number of seconds from 0 to 600, not '601'")]
    [InlineData("client", "--Client:Analytics:Enabled=sometimes", "Client:Analytics:Enabled must be true or false, not 'sometimes'")]
    public async Task A_wrong_value_ends_the_program_with_one_line_about_it(string role, string setting, string expected)
    {
        // The operator tool needs a command; the socket is off so that it never reaches a server running beside the test.
        string[] arguments = role == "admin" ? ["players", "--Server:AdminSocket=", setting] : [setting];
        using var program = ProgramQuitTests.StartProgram(role == "admin" ? "admin" : role, arguments);
        // Both streams are read while the program runs; waiting for the exit first could hang if a
        // pipe filled up.
        var output = program.StandardOutput.ReadToEndAsync();
        var error = program.StandardError.ReadToEndAsync();
        // Without a limit, a setting wrongly accepted would leave a server or client running and
        // the test waiting for it.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await program.WaitForExitAsync(deadline.Token);

        // The code is compared exactly, so a crash or an ordinary end does not pass for a refusal.
        Assert.Equal(2, program.ExitCode);
        // Nothing on the standard output shows that the program stopped before its console logging
        // wrote a line.
        Assert.Equal("", await output);
        // Empty entries are dropped because the line's own newline would otherwise add one. A
        // stack trace or a second message makes Single fail.
        var line = Assert.Single((await error).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The role names the subcommand in the message too, so a server row must start with
        // "corvaine server: ".
        Assert.StartsWith($"corvaine {role}: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks three different sections, so a check that stopped at the first bad section
    /// would print too few lines.
    /// </summary>
    [Theory]
    [InlineData("client", "--Client:Port=port", "--Window:Height=1", "--Content:Path=/nonexistent")]
    [InlineData("server", "--Server:Port=port", "--Logging:LogLevel:Default=Loud", "--Content:Path=/nonexistent")]
    public async Task Wrong_values_of_several_sections_are_all_named(string role, string first, string second, string third)
    {
        using var program = ProgramQuitTests.StartProgram(role, [first, second, third]);
        var error = program.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await program.WaitForExitAsync(deadline.Token);

        Assert.Equal(2, program.ExitCode);
        var lines = (await error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly three, so no setting is reported twice and no follow-up error is added.
        Assert.Equal(3, lines.Length);
        foreach (var setting in new[] { first, second, third })
        {
            // Cuts the key out of the switch: "--Server:Port=port" loses its two dashes and
            // everything from the equals sign, leaving "Server:Port". The order of the lines does
            // not matter.
            Assert.Contains(lines, l => l.Contains(setting[2..setting.IndexOf('=', StringComparison.Ordinal)], StringComparison.Ordinal));
        }
    }
}

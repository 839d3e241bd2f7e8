using System.Data.Common;
using Corvaine.Game.Content;
using Corvaine.Game.Tuning;
using Corvaine.GameServer;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Operations;
using Corvaine.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Corvaine.Admin;

/// <summary><c>corvaine admin ...</c>: a command goes to the running server's operator socket, or straight to the database when no server listens.</summary>
internal static class AdminRunner
{
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The <c>admin</c> command with its subcommands.</summary>
    public static System.CommandLine.Command Command()
    {
        var admin = new System.CommandLine.Command("admin", "Operator commands on the server's configuration: through the running server, or on the database when it is down.");
        AdminCommandLine.AddTo(admin, Run, PasswordReader.Read);
        return admin;
    }

    /// <summary>Runs one request with the configuration the switches complete; prints its output and gives its exit code.</summary>
    public static int Run(AdminRequest request, string[] switches)
    {
        try
        {
            var configuration = Settings.Build(switches);
            StartupSettings.Check(configuration, SettingsSections.Logging | SettingsSections.Server | SettingsSections.Content).Dispose();
            var reply = Send(request.By(OperatorIdentity.Local), configuration);
            (reply.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(reply.Output);
            return reply.ExitCode;
        }
        catch (Exception error) when (error is FormatException or ContentLoadException or IOException or DbException or InvalidOperationException
            or System.Net.Sockets.SocketException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"corvaine admin: {error.Message}");
            return 1;
        }
        catch (Microsoft.Extensions.Options.OptionsValidationException refusal)
        {
            return StartupSettings.Refuse("admin", refusal);
        }
    }

    // The socket's folder when it exists but cannot be looked into (it belongs to another user); null otherwise.
    private static string? HiddenFromUs(string socketPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(socketPath))!;
        if (!Directory.Exists(folder))
        {
            return null;
        }
        try
        {
            _ = Directory.EnumerateFileSystemEntries(folder).Any();
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return folder;
        }
    }

    private static AdminReply Send(AdminRequest request, IConfiguration configuration)
    {
        var settings = ServerSettings.FromConfiguration(configuration);
        if (settings.AdminSocket is { } path)
        {
            if (AdminSocket.TrySend(path, request, ReplyTimeout) is { } online)
            {
                return online;
            }
            if (HiddenFromUs(path) is { } folder)
            {
                // The server's socket may sit there: the database is the running server's, not ours to open beside it.
                throw new InvalidOperationException(
                    $"The operator socket's folder {folder} exists but this user cannot enter it, so a server may run there; " +
                    "run the command as the user the server runs as.");
            }
        }
        if (request.Command == "restore" && request.Arguments.Count == 1)
        {
            return AdminCommands.Restore(settings.Database, request.Arguments[0]);
        }
        using var loggerFactory = LoggerFactory.Create(logging => logging
            .AddConfiguration(configuration.GetSection("Logging"))
            .AddFilter(GameServer.Storage.Database.StatementLogCategory, LogLevel.None)
            .AddFilter(AuditLog.Category, LogLevel.Information)
            .SetMinimumLevel(LogLevel.Warning)
            .AddSimpleConsole(options => options.SingleLine = true)
            // Standard output carries the command's answer alone; log lines (the audit's among them) go to standard error.
            .AddConsole(options => options.LogToStandardErrorThreshold = LogLevel.Trace));
        var contentPath = Settings.ContentPath(configuration);
        var gameManager = new GameManager(TimeProvider.System, runsServer: true);
        TuningLoader.Apply(gameManager, contentPath, configuration);
        var content = ContentLoader.Load(contentPath, loggerFactory.CreateLogger("Corvaine.Game.Content"));
        using var database = GameServer.Storage.Database.Create(settings.Database, loggerFactory);
        database.Open();
        var commands = new AdminCommands(database, content, gameManager, new PasswordHasher(settings.PasswordIterations), hooks: null,
            loggerFactory.CreateLogger(ServerLog.Category)) { Audit = loggerFactory.CreateLogger(AuditLog.Category) };
        return commands.Run(request);
    }
}

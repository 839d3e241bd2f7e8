using System.CommandLine;
using Microsoft.Extensions.Options;

namespace Corvaine;

/// <summary>The one program of the game: `corvaine server`, `corvaine client`, `corvaine play`, `corvaine admin` and `corvaine balance`.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var root = new RootCommand("Corvaine, a multiplayer organised-crime role-playing game.");
        root.Subcommands.Add(Subcommand("server", "Runs the authoritative game server.", RoleRunner.RunServer));
        root.Subcommands.Add(Subcommand("client", "Runs the game client and connects to a server.", ClientRunner.Run));
        root.Subcommands.Add(Subcommand("bot", "Plays a scripted session as a headless player against a server.", BotRunner.Run));
        root.Subcommands.Add(Subcommand("play", "Runs a server on the embedded database and the game window in one process (--headless: the scripted player instead).", PlayRunner.Run));
        root.Subcommands.Add(Admin.AdminRunner.Command());
        root.Subcommands.Add(Subcommand("balance", "Prints the win chances, money and time of a typical character's progress through the content.", RoleRunner.RunBalance));
        // --version: the version and the commit of this build.
        if (root.Options.OfType<VersionOption>().FirstOrDefault() is { } version)
        {
            version.Action = new PrintVersion();
        }
        return root.Parse(args).Invoke();
    }

    // Settings may follow the subcommand as configuration switches (--Server:Port=50901), so tokens
    // the parser does not know are handed on to the configuration instead of being refused.
    private static Command Subcommand(string name, string description, Func<string[], int> run)
    {
        var command = new Command(name, description) { TreatUnmatchedTokensAsErrors = false };
        command.SetAction(result =>
        {
            try
            {
                return run([.. result.UnmatchedTokens]);
            }
            catch (OptionsValidationException refusal)
            {
                return Hosting.StartupSettings.Refuse(name, refusal);
            }
        });
        return command;
    }
}

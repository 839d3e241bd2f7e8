/*
 * Builds the operator subcommands under a parent command and ties each to a delegate that makes
 * its request when the command runs. Set-up only registers the tree: nothing is sent and no
 * password is read until a subcommand is invoked. Nearly all leaves go through one factory, which
 * attaches the arguments and options, then passes the built request to the caller's sender and
 * returns its exit code. The password leaf swaps in an action of its own, because its request
 * needs input from outside the command line. Request arguments are positional, so the order in
 * each delegate is a contract with whatever handles the request.
 */
using System.CommandLine;
using Corvaine.GameServer.Operations;

namespace Corvaine.Admin;

/// <summary>The operator commands as command-line subcommands, shared by <c>corvaine admin</c> and the server's console.</summary>
/// <remarks>
/// Each subcommand turns its arguments into one <see cref="AdminRequest"/> and hands it, with the tokens it did not know
/// (configuration switches such as --Server:Database:File=...), to <c>send</c>, whose result is the exit code.
/// </remarks>
internal static class AdminCommandLine
{
    /// <summary>Adds the operator subcommands to a command.</summary>
    /// <param name="parent">The command to add them to (<c>admin</c>, or the console's root).</param>
    /// <param name="send">Runs a request with the unknown tokens and gives the exit code.</param>
    /// <param name="readPassword">Reads a new password from standard input or a prompt; null when none was given.</param>
    public static void AddTo(Command parent, Func<AdminRequest, string[], int> send, Func<string?> readPassword)
    {
        // These are factories, not shared instances: a value is looked up by the argument object
        // itself, so each subcommand keeps its own object both to register it and to read it back
        // in its delegate.
        var mail = () => new Argument<string>("MAIL") { Description = "The account's mail address." };
        var name = () => new Argument<string>("NAME") { Description = "The character name (exact, case-sensitive)." };
        var id = () => new Argument<int>("ID") { Description = "The announcement's id (see announce list)." };

        parent.Subcommands.Add(Leaf("schema", "Creates the database's tables or upgrades them to this version.", [], [], _ => Request("schema"), send));
        var banMail = mail();
        parent.Subcommands.Add(Leaf("ban", "Bans an account: it cannot log in, and a logged-in player is disconnected at once.", [banMail], [],
            r => Request("ban", r.GetValue(banMail)!), send));
        var unbanMail = mail();
        parent.Subcommands.Add(Leaf("unban", "Lifts the ban of an account.", [unbanMail], [], r => Request("unban", r.GetValue(unbanMail)!), send));

        var vipName = name();
        var vipLevel = new Argument<string>("VIPNAME") { Description = "The VIP level's definition name (content/vips.json)." };
        parent.Subcommands.Add(Leaf("vip", "Grants a VIP level for its duration; a running grant of the same level is extended by it.", [vipName, vipLevel], [],
            r => Request("vip", r.GetValue(vipName)!, r.GetValue(vipLevel)!), send));
        var buffName = name();
        var buffDefinition = new Argument<string>("BUFFNAME") { Description = "The buff's definition name (content/buffs.json)." };
        parent.Subcommands.Add(Leaf("buff", "Grants a buff for its duration; a buff of the same name held restarts from now.", [buffName, buffDefinition], [],
            r => Request("buff", r.GetValue(buffName)!, r.GetValue(buffDefinition)!), send));

        var announce = new Command("announce", "Adds, lists, activates, deactivates and removes the announcements shown at login.");
        var header = new Option<string>("--header") { Description = "The headline.", Required = true };
        var text = new Option<string>("--text") { Description = "The text.", Required = true };
        var image = new Option<string>("--image") { Description = "An http or https link to a picture." };
        var link = new Option<string>("--link") { Description = "An http or https link opened when the announcement is clicked." };
        // The two optional links become empty strings so that the request has five arguments
        // whichever options were given: --header A --text B gives add, A, B, "", "".
        announce.Subcommands.Add(Leaf("add", "Adds an announcement, inactive until activated.", [], [header, text, image, link],
            r => Request("announce", "add", r.GetValue(header)!, r.GetValue(text)!, r.GetValue(image) ?? "", r.GetValue(link) ?? ""), send));
        announce.Subcommands.Add(Leaf("list", "Lists every announcement with its id and whether it is active.", [], [], _ => Request("announce", "list"), send));
        foreach (var (verb, description) in new[]
        {
            ("activate", "Shows the announcement at logins from the server's next refresh (at once through a running server)."),
            ("deactivate", "Stops showing the announcement."),
            ("remove", "Deletes the announcement."),
        })
        {
            // Created inside the loop so that each verb's delegate captures its own argument along
            // with its own verb.
            var announcement = id();
            // The id is parsed as an int before the delegate runs, so text that is not a number
            // ends as a parse error and sends nothing. It is written back culture-independently:
            // 007 is sent as 7.
            announce.Subcommands.Add(Leaf(verb, description, [announcement], [],
                r => Request("announce", verb, r.GetValue(announcement).ToString(System.Globalization.CultureInfo.InvariantCulture)), send));
        }
        parent.Subcommands.Add(announce);

        var pattern = new Option<string>("--name") { Description = "Only characters whose name matches this LIKE pattern (% any text, _ one character)." };
        var json = new Option<bool>("--json") { Description = "Writes a JSON array of the accounts instead of the table." };
        // Without --name the argument list is empty, which keeps "no filter" distinct from a
        // pattern; --name A% sends the single argument A%.
        parent.Subcommands.Add(Leaf("players", "Lists the accounts: id, mail, name, grade, money and last login; control characters in a field are escaped.",
            [], [pattern, json],
            r => new AdminRequest { Command = "players", Arguments = r.GetValue(pattern) is { } p ? [p] : [], Json = r.GetValue(json) }, send));

        var passwordMail = mail();
        // The null-building delegate is only a placeholder: the action set below replaces the one
        // from the factory, which would return 1 without sending.
        var password = Leaf("password", "Sets a new password, read from standard input or asked for without echo (never given on the command line).",
            [passwordMail], [], _ => null, send);
        password.SetAction(r =>
        {
            // Only null stops the command, with exit code 1; an empty string is still sent. The
            // password travels in Secret, apart from the arguments.
            var secret = readPassword();
            if (secret is null)
            {
                Console.Error.WriteLine("No password was given.");
                return 1;
            }
            return send(new AdminRequest { Command = "password", Arguments = [r.GetValue(passwordMail)!], Secret = secret }, [.. r.UnmatchedTokens]);
        });
        parent.Subcommands.Add(password);
        SupportCommandLine.AddTo(parent, send);
    }

    /// <summary>One operator subcommand: its arguments and options, the request they make and where it is sent.</summary>
    internal static Command Leaf(string name, string description, Argument[] arguments, Option[] options, Func<ParseResult, AdminRequest?> build,
        Func<AdminRequest, string[], int> send)
    {
        // Unknown tokens must not fail the parse, since configuration switches arrive that way. A
        // mistyped option is therefore not rejected here either, but reaches the sender among the
        // unmatched tokens.
        var command = new Command(name, description) { TreatUnmatchedTokensAsErrors = false };
        // The array's order is the order in which the values are expected on the command line.
        foreach (var argument in arguments)
        {
            command.Arguments.Add(argument);
        }
        foreach (var option in options)
        {
            command.Options.Add(option);
        }
        // A null request means there is nothing to send and gives exit code 1; otherwise the
        // sender's result is the exit code.
        command.SetAction(result => build(result) is { } request ? send(request, [.. result.UnmatchedTokens]) : 1);
        return command;
    }

    private static AdminRequest Request(string command, params string[] arguments) => new() { Command = command, Arguments = arguments };
}

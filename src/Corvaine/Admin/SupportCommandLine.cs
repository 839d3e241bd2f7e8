/*
 * Declares the support subcommands and turns each parsed command line into an `AdminRequest`
 * holding the command's word and a flat list of string arguments. `AddTo` runs once per parent and
 * only builds the command tree; the `build` lambdas run later, on a parse result, and read values
 * through the argument objects they captured. What happens to a request is left to the `send`
 * callback, so the same tree serves a one-off command line and the server's console.
 */
using System.CommandLine;
using Corvaine.GameServer.Operations;

namespace Corvaine.Admin;

/// <summary>The support commands on the command line: money, bank, mail, rename, kick, backup and restore.</summary>
internal static class SupportCommandLine
{
    /// <summary>Adds the support subcommands to a command (<c>admin</c>, or the console's root).</summary>
    public static void AddTo(Command parent, Func<AdminRequest, string[], int> send)
    {
        // A factory, not a shared instance: values are looked up by argument object, so each
        // command gets its own.
        var name = () => new Argument<string>("NAME") { Description = "The character name (exact, case-sensitive)." };
        // The amount stays text here, sign included; nothing in this class parses it or checks its
        // range.
        var amount = () => new Argument<string>("±N") { Description = "The amount: +N gives, -N takes." };

        foreach (var (command, description) in new[]
        {
            ("money", "Gives or takes money in hand; the balance stays from 0 to 2147483647."),
            ("bank", "Gives or takes money in the bank; a gift stays within the character's bank cap."),
        })
        {
            // Declared inside the loop body so that each command's lambda captures its own pair.
            var who = name();
            var howMuch = amount();
            parent.Subcommands.Add(Leaf(command, description, [who, howMuch], [], r => [r.GetValue(who)!, r.GetValue(howMuch)!], send));
        }

        var getter = name();
        var subject = new Argument<string>("SUBJECT") { Description = "The mail's subject." };
        var text = new Argument<string>("TEXT") { Description = "The mail's text." };
        var item = new Option<string[]>("--item")
        {
            Description = "An attachment: an item's definition name (content/items.json), optionally with a count up to its stack (DEF:COUNT); repeatable.",
            Arity = ArgumentArity.ZeroOrMore,
        };
        // The order is the contract with the receiver: three fixed values, then the attachments
        // from index 3 on. Two options `--item a:2 --item b` give [name, subject, text, "a:2",
        // "b"]; without any, the list has just three entries.
        parent.Subcommands.Add(Leaf("mail", "Sends the character a system mail, optionally with attachments; an online player sees it at once.",
            [getter, subject, text], [item], r => [r.GetValue(getter)!, r.GetValue(subject)!, r.GetValue(text)!, .. r.GetValue(item) ?? []], send));

        var oldName = name();
        var newName = new Argument<string>("NEWNAME") { Description = "The new name: not empty, and no other character's." };
        parent.Subcommands.Add(Leaf("rename", "Gives a character a new name (its mails follow it); an online player is disconnected and logs in again under it.",
            [oldName, newName], [], r => [r.GetValue(oldName)!, r.GetValue(newName)!], send));

        // The server may run in another working folder: the file travels as a full path.
        var backupFile = new Argument<string>("FILE") { Description = "The new file the copy is written to (it must not exist)." };
        parent.Subcommands.Add(Leaf("backup", "Writes a consistent copy of the SQLite database while the server runs (through it) or is stopped.",
            [backupFile], [], r => [Path.GetFullPath(r.GetValue(backupFile)!)], send));
        // `AdminRunner.Send` recognises an offline restore by this exact word with one argument,
        // and handles it before it opens the database.
        var restoreFile = new Argument<string>("FILE") { Description = "A backup made by admin backup." };
        parent.Subcommands.Add(Leaf("restore", "Puts a backup back as the SQLite database; the server must be stopped.",
            [restoreFile], [], r => [Path.GetFullPath(r.GetValue(restoreFile)!)], send));

        var kicked = name();
        parent.Subcommands.Add(Leaf("kick", "Disconnects an online character (it may log in again).", [kicked], [], r => [r.GetValue(kicked)!], send));
    }

    /// <summary>
    /// `name` is both the word typed and the request's `Command`, so renaming a subcommand also
    /// changes what the receiver must match.
    /// </summary>
    private static Command Leaf(string name, string description, Argument[] arguments, Option[] options, Func<ParseResult, string[]> build,
        Func<AdminRequest, string[], int> send) =>
        AdminCommandLine.Leaf(name, description, arguments, options, r => new AdminRequest { Command = name, Arguments = build(r) }, send);
}

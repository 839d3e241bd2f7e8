using System.Text;

namespace Corvaine.Admin;

/// <summary>Reads a new password: the first line of standard input when it is redirected, else a prompt without echo, asked twice.</summary>
internal static class PasswordReader
{
    /// <summary>The password; null when input ended, the prompt was left empty or the two entries differ.</summary>
    public static string? Read()
    {
        if (Console.IsInputRedirected)
        {
            return Console.In.ReadLine() is { Length: > 0 } line ? line : null;
        }
        var first = Prompt("New password: ");
        if (first.Length == 0)
        {
            return null;
        }
        if (Prompt("Repeat it: ") != first)
        {
            Console.Error.WriteLine("The two entries differ.");
            return null;
        }
        return first;
    }

    private static string Prompt(string question)
    {
        Console.Error.Write(question);
        var text = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
            {
                Console.Error.WriteLine();
                return text.ToString();
            }
            if (key.Key == ConsoleKey.Backspace)
            {
                if (text.Length > 0)
                {
                    text.Length--;
                }
            }
            else if (!char.IsControl(key.KeyChar))
            {
                text.Append(key.KeyChar);
            }
        }
    }
}

namespace Corvaine.Client.Requests;

/// <summary>The form checks a registration passes before it is sent; the server repeats them.</summary>
public static class RegistrationCheck
{
    /// <summary>The reason key of the first check that fails, in the server's order, or null when the form may be sent.</summary>
    /// <param name="mail">The mail address.</param>
    /// <param name="mail2">The mail address typed again.</param>
    /// <param name="password">The password.</param>
    /// <param name="password2">The password typed again.</param>
    /// <param name="minPasswordLenght">The shortest password accepted.</param>
    /// <param name="isValidEmail">The mail address test.</param>
    public static string? FirstFailure(string mail, string mail2, string password, string password2, int minPasswordLenght, Func<string, bool> isValidEmail)
    {
        ArgumentNullException.ThrowIfNull(isValidEmail);
        if (string.IsNullOrEmpty(mail) || !string.Equals(mail, mail2, StringComparison.Ordinal))
        {
            return "Mailsarenotsame";
        }
        if (string.IsNullOrEmpty(password) || !string.Equals(password, password2, StringComparison.Ordinal))
        {
            return "Passwordsarenotsame";
        }
        if (password.Length < minPasswordLenght)
        {
            return "Passwordistooshort";
        }
        if (!isValidEmail(mail))
        {
            return "Mailaddressisnotvalid";
        }
        return null;
    }
}

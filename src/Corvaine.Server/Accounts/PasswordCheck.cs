namespace Corvaine.GameServer.Accounts;

/// <summary>The outcome of checking a password against its stored form.</summary>
/// <param name="Matches">The password is the one the stored form was made from.</param>
/// <param name="NeedsUpgrade">
/// The password matched, but the stored form is weaker than the current setting (a legacy MD5
/// digest, or fewer PBKDF2 iterations) and should be replaced by a fresh <see cref="PasswordHasher.Hash"/>.
/// Never true when <paramref name="Matches"/> is false.
/// </param>
public readonly record struct PasswordCheck(bool Matches, bool NeedsUpgrade)
{
    /// <summary>The outcome for a wrong password or an unusable stored form.</summary>
    public static PasswordCheck Failed => default;
}

namespace Corvaine.GameServer.Storage;

/// <summary>One database server of <see cref="DatabaseSettings.Host"/>: a name or address and its port.</summary>
public readonly record struct DatabaseHost(string Name, int Port)
{
    /// <summary>The host as it is written in the setting, an IPv6 address in brackets.</summary>
    public override string ToString() => Name.Contains(':', StringComparison.Ordinal) ? $"[{Name}]:{Port}" : $"{Name}:{Port}";
}

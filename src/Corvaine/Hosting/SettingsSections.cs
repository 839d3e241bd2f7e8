namespace Corvaine.Hosting;

/// <summary>The settings sections a role of the program reads, each bound to its options and checked before the role starts.</summary>
[Flags]
internal enum SettingsSections
{
    /// <summary>No section.</summary>
    None = 0,

    /// <summary><c>Server:*</c> with <c>Server:Database:*</c>, the login throttle, the rate limits and the metrics port.</summary>
    Server = 1,

    /// <summary><c>Logging:LogLevel:*</c>, <c>Logging:Console:*</c> and <c>Logging:File:*</c>.</summary>
    Logging = 2,

    /// <summary><c>Content:Path</c> and <c>Tuning:*</c>.</summary>
    Content = 4,

    /// <summary><c>Client:Address</c>, <c>:AddressV6</c>, <c>:Port</c>, <c>:Version</c>.</summary>
    Client = 8,

    /// <summary><c>Window:*</c>, <c>Client:UiScale</c>, <c>Client:Ads:*</c> and <c>Client:Analytics:*</c>.</summary>
    Window = 16,
}

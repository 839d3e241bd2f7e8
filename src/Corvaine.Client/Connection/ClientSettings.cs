using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Corvaine.Client.Connection;

/// <summary>The client's deployment settings: the server's IPv4 and IPv6 addresses, its port and the protocol version.</summary>
public sealed class ClientSettings
{
    /// <summary>Server address used for IPv4 (`Client:Address`).</summary>
    public string ipAdress = "127.0.0.1";

    /// <summary>Server address used for IPv6 (`Client:AddressV6`); the loopback address unless deployed otherwise.</summary>
    public string ipAdressV6 = "::1";

    /// <summary>Server port (`Client:Port`).</summary>
    public int port = 50900;

    /// <summary>Protocol version sent with registration and login (`Client:Version`).</summary>
    public int version = 1;

    /// <summary>Reads the `Client:` keys; absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">The port is not a number from 1 to 65535, or the version is not a whole number.</exception>
    public static ClientSettings FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var settings = new ClientSettings();
        var section = configuration.GetSection("Client");
        settings.ipAdress = section["Address"] ?? settings.ipAdress;
        settings.ipAdressV6 = section["AddressV6"] ?? settings.ipAdressV6;
        if (section["Port"] is { } port)
        {
            if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out settings.port) || settings.port is < 1 or > 65535)
            {
                throw new FormatException("Client:Port must be a number from 1 to 65535, not '" + port + "'.");
            }
        }
        if (section["Version"] is { } version
            && !int.TryParse(version, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out settings.version))
        {
            throw new FormatException("Client:Version must be a whole number, not '" + version + "'.");
        }
        return settings;
    }
}

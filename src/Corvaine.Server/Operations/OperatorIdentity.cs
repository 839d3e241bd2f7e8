using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Corvaine.GameServer.Operations;

/// <summary>Who sent an operator command: the user the tool says it runs as, and the user id the system gives for the socket's peer.</summary>
public static class OperatorIdentity
{
    // SOL_SOCKET and SO_PEERCRED on Linux; the answer is { pid, uid, gid }, three 32-bit numbers.
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    /// <summary>The user running this process, as the tool names itself.</summary>
    public static string Local => Environment.UserName;

    /// <summary>The claimed user with the peer's user id, which the peer cannot forge; the claim alone where the system does not tell.</summary>
    public static string OfPeer(Socket peer, string? claimed)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var name = string.IsNullOrEmpty(claimed) ? "?" : claimed;
        if (!OperatingSystem.IsLinux())
        {
            return name;
        }
        var credentials = new byte[12];
        try
        {
            if (peer.GetRawSocketOption(SolSocket, SoPeerCred, credentials) != credentials.Length)
            {
                return name;
            }
        }
        catch (SocketException)
        {
            return name;
        }
        uint uid = MemoryMarshal.Read<uint>(credentials.AsSpan(4, 4));
        return $"{name} (uid {uid.ToString(CultureInfo.InvariantCulture)})";
    }
}

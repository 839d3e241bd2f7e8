/*
 * Decides when the test is discovered whether it can run, by setting Skip if no socket can be
 * bound to the IPv6 loopback address.
 */
using System.Net;
using System.Net.Sockets;

namespace Corvaine.Game.Tests.Transport;

/// <summary>A fact that is skipped on machines without an IPv6 loopback address.</summary>
internal sealed class IPv6LoopbackFactAttribute : FactAttribute
{
    public IPv6LoopbackFactAttribute()
    {
        if (!HasIPv6Loopback())
        {
            Skip = "this machine has no IPv6 loopback address (::1)";
        }
    }

    private static bool HasIPv6Loopback()
    {
        if (!Socket.OSSupportsIPv6)
        {
            return false;
        }
        try
        {
            using var probe = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp);
            // OS support alone does not prove that ::1 is configured, so a real bind decides. Port
            // 0 avoids clashes with ports in use.
            probe.Bind(new IPEndPoint(IPAddress.IPv6Loopback, 0));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}

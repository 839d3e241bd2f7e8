using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks.Server;

/// <summary>Many game clients on 127.0.0.1 driven by one thread: connect, log in, then answer each reply with the next request.</summary>
internal sealed class LoadClients : IDisposable
{
    private readonly SemaphoreSlim _signal = new(0);
    /// <summary>
    /// 1 while a wake-up is outstanding, so a burst of events releases the semaphore once rather
    /// than once per event.
    /// </summary>
    private int _pending;

    public LoadClients(int port, int count)
    {
        Clients = Enumerable.Range(0, count).Select(_ => new TcpTransportClient(NullLogger.Instance, Wake)).ToArray();
        foreach (var client in Clients)
        {
            client.Connect("127.0.0.1", port);
        }
        // Each connection is greeted by Connected and the server time frame.
        Drain(Clients.Length * 2, (_, e) => e.kind != TransportEventKind.Disconnected ? 1 : throw new InvalidOperationException("a connection failed"));
    }

    public TcpTransportClient[] Clients { get; }

    public static byte[] Frame(NetMessageTypes code, string? text) => new NetworkMessage(code, text).ObjectToByteArray();

    public static byte[] Login(int account) => Frame(NetMessageTypes.LoginRequest,
        WireJson.Write(new PlayerMailPassword { version = 1, mail = $"bench{account}@example.com", password = "benchpass" }));

    /// <summary>Logs client i in as account first + i and waits for the three login frames of each.</summary>
    public void LogIn(int first)
    {
        for (int i = 0; i < Clients.Length; i++)
        {
            Clients[i].Send(Login(first + i));
        }
        // The count is a total over all clients: 50 clients wait for 150 frames, however they are
        // spread. Any other message type throws.
        Drain(Clients.Length * 3, (_, e) => e.kind == TransportEventKind.Disconnected
            ? throw new InvalidOperationException("a connection closed during login")
            : Decode(e).netMessageType is NetMessageTypes.LoginSucceed or NetMessageTypes.GetAnnouncementsSucceed
                or NetMessageTypes.GetSmugglingItemsSucceed ? 1 : throw new InvalidOperationException("login failed: " + Decode(e)));
    }

    /// <summary>Waits for events until <paramref name="count"/> have been counted by <paramref name="onEvent"/>.</summary>
    public void Drain(int count, Func<int, TransportEvent, int> onEvent, TimeSpan? limit = null)
    {
        var until = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(120));
        int seen = 0;
        while (seen < count)
        {
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"only {seen} of {count} events arrived");
            }
            WaitForEvents();
            for (int i = 0; i < Clients.Length; i++)
            {
                // Empties the client even once count is reached, so surplus events of that pass
                // also go to onEvent.
                while (Clients[i].TryGetNextEvent(out var e))
                {
                    seen += onEvent(i, e);
                }
            }
        }
    }

    public void WaitForEvents() => WaitForEvents(TimeSpan.FromMilliseconds(100));

    /// <summary>Waits until an event arrives or the time is over.</summary>
    public void WaitForEvents(TimeSpan limit)
    {
        _signal.Wait(limit);
        Volatile.Write(ref _pending, 0);
    }

    public static NetworkMessage Decode(TransportEvent e)
    {
        var message = new NetworkMessage();
        message.ByteArrayToObject(e.data!);
        return message;
    }

    public void Dispose()
    {
        foreach (var client in Clients)
        {
            client.Dispose();
        }
        // Disposed after the clients, whose callback releases it.
        _signal.Dispose();
    }

    private void Wake()
    {
        if (Interlocked.Exchange(ref _pending, 1) == 0)
        {
            _signal.Release();
        }
    }
}

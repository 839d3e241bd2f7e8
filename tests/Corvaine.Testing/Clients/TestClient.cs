using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Corvaine.Testing.Clients;

/// <summary>A game client for tests: the real client transport and envelope, with helpers to send a request and await a given reply.</summary>
public sealed class TestClient : IDisposable
{
    /// <summary>How long any single expected frame may take.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly TcpTransportClient _transport = new(NullLogger.Instance);

    private TestClient()
    {
    }

    /// <summary>The server time frame (code 360) that greeted the connection.</summary>
    public NetworkMessage Greeting { get; private set; } = new();

    /// <summary>Connects to a server on loopback and waits for the connection and its first frame.</summary>
    public static async Task<TestClient> ConnectAsync(int port)
    {
        var client = new TestClient();
        client._transport.Connect("127.0.0.1", port);
        var first = await client.NextEventAsync().ConfigureAwait(false);
        if (first.kind != TransportEventKind.Connected)
        {
            client.Dispose();
            throw new InvalidOperationException($"Connecting to port {port} failed: {first.kind}");
        }
        client.Greeting = await client.NextAsync().ConfigureAwait(false);
        return client;
    }

    /// <summary>Sends one request.</summary>
    public void Send(NetMessageTypes code, string? text) => SendRaw(new NetworkMessage(code, text).ObjectToByteArray());

    /// <summary>Sends one request whose code may be outside the table.</summary>
    public void Send(int code, string? text) => Send((NetMessageTypes)code, text);

    /// <summary>Sends raw frame content, which need not be an envelope.</summary>
    public void SendRaw(byte[] content)
    {
        if (!_transport.Send(content))
        {
            throw new InvalidOperationException("The transport refused the frame.");
        }
    }

    /// <summary>The next frame, whatever its code.</summary>
    public async Task<NetworkMessage> NextAsync()
    {
        var e = await NextEventAsync().ConfigureAwait(false);
        if (e.kind != TransportEventKind.Data)
        {
            throw new InvalidOperationException($"Expected a frame, the connection reported {e.kind}.");
        }
        var message = new NetworkMessage();
        message.ByteArrayToObject(e.data!);
        return message;
    }

    /// <summary>The next frame, which must carry <paramref name="code"/>.</summary>
    public async Task<NetworkMessage> ExpectAsync(NetMessageTypes code)
    {
        var message = await NextAsync().ConfigureAwait(false);
        Assert.True(message.netMessageType == code, $"Expected {code}, got {message}");
        return message;
    }

    /// <summary>Sends a request and returns the next frame, which must carry <paramref name="reply"/>.</summary>
    public Task<NetworkMessage> RequestAsync(NetMessageTypes code, string? text, NetMessageTypes reply)
    {
        Send(code, text);
        return ExpectAsync(reply);
    }

    /// <summary>Sends a registration with both mail and both password fields.</summary>
    public void SendRegister(string mail, string password, int version = 1, string? mail2 = null, string? password2 = null) =>
        Send(NetMessageTypes.RegisterRequest, WireJson.Write(new PlayerMailPassword
        {
            version = version,
            mail = mail,
            mail2 = mail2 ?? mail,
            password = password,
            password2 = password2 ?? password,
        }));

    /// <summary>Sends a login.</summary>
    public void SendLogin(string mail, string password, int version = 1) =>
        Send(NetMessageTypes.LoginRequest, WireJson.Write(new PlayerMailPassword { version = version, mail = mail, password = password }));

    /// <summary>Registers and returns the snapshot; the announcements (120) and price list (301) that follow are consumed.</summary>
    public async Task<PlayerDatas> RegisterAsync(string mail, string password = "secret1")
    {
        SendRegister(mail, password);
        return await ReadLoginAsync().ConfigureAwait(false);
    }

    /// <summary>Logs in and returns the snapshot; the announcements and price list that follow are consumed.</summary>
    public async Task<PlayerDatas> LoginAsync(string mail, string password = "secret1")
    {
        SendLogin(mail, password);
        return await ReadLoginAsync().ConfigureAwait(false);
    }

    /// <summary>Logs in and returns the snapshot with the guild record (code 380) that a guild member receives before the announcements; null for a player in no guild.</summary>
    public async Task<(PlayerDatas snapshot, Guild? guild)> LoginWithGuildAsync(string mail, string password = "secret1")
    {
        SendLogin(mail, password);
        var login = await ExpectAsync(NetMessageTypes.LoginSucceed).ConfigureAwait(false);
        var next = await NextAsync().ConfigureAwait(false);
        Guild? guild = null;
        if (next.netMessageType == NetMessageTypes.BroadcastGuildData)
        {
            guild = WireJson.Read<Guild>(next.message);
            next = await NextAsync().ConfigureAwait(false);
        }
        Assert.Equal(NetMessageTypes.GetAnnouncementsSucceed, next.netMessageType);
        await ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed).ConfigureAwait(false);
        return (WireJson.Read<PlayerDatas>(login.message), guild);
    }

    /// <summary>The next frame that satisfies <paramref name="wanted"/>; the frames before it are passed over.</summary>
    public async Task<NetworkMessage> NextWhereAsync(Func<NetworkMessage, bool> wanted)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        while (true)
        {
            var message = await NextAsync().ConfigureAwait(false);
            if (wanted(message))
            {
                return message;
            }
        }
    }

    /// <summary>Registers, chooses a character name and returns the snapshot.</summary>
    public async Task<PlayerDatas> RegisterWithNameAsync(string mail, string name, string password = "secret1")
    {
        var snapshot = await RegisterAsync(mail, password).ConfigureAwait(false);
        await RequestAsync(NetMessageTypes.SetCharnameRequest, name, NetMessageTypes.SetCharnameSucceed).ConfigureAwait(false);
        return snapshot;
    }

    /// <summary>Waits until the server closes the connection.</summary>
    public async Task ExpectClosedAsync()
    {
        while (true)
        {
            var e = await NextEventAsync().ConfigureAwait(false);
            if (e.kind == TransportEventKind.Disconnected)
            {
                return;
            }
        }
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose() => _transport.Dispose();

    private async Task<PlayerDatas> ReadLoginAsync()
    {
        var login = await ExpectAsync(NetMessageTypes.LoginSucceed).ConfigureAwait(false);
        await ExpectAsync(NetMessageTypes.GetAnnouncementsSucceed).ConfigureAwait(false);
        await ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed).ConfigureAwait(false);
        return WireJson.Read<PlayerDatas>(login.message);
    }

    private async Task<TransportEvent> NextEventAsync()
    {
        var until = DateTime.UtcNow + Deadline;
        while (true)
        {
            if (_transport.TryGetNextEvent(out var e))
            {
                return e;
            }
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                throw new TimeoutException($"No frame within {Deadline.TotalSeconds} s.");
            }
            await _transport.WaitForEventAsync(left).ConfigureAwait(false);
        }
    }
}

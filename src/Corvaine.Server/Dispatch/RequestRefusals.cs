using System.Collections.Frozen;
using Corvaine.Game.Protocol;

namespace Corvaine.GameServer.Dispatch;

/// <summary>The refusal each request is answered with when what it changed could not be stored: its "Try…Failed" code, else its "…Failed" code, with the reason "error".</summary>
/// <remarks>A request of neither (the guild requests, chat) has none: its replies are left out, as a refused guild request is answered by nothing.</remarks>
public static class RequestRefusals
{
    private static readonly FrozenDictionary<NetMessageTypes, NetMessageTypes> Refusals = Build();

    /// <summary>The refusal of a request code, or null when it has none.</summary>
    public static NetMessageTypes? For(NetMessageTypes request) => Refusals.TryGetValue(request, out var refusal) ? refusal : null;

    private static FrozenDictionary<NetMessageTypes, NetMessageTypes> Build()
    {
        var refusals = new Dictionary<NetMessageTypes, NetMessageTypes>();
        foreach (var request in Enum.GetValues<NetMessageTypes>())
        {
            var name = request.ToString();
            if (!name.EndsWith("Request", StringComparison.Ordinal))
            {
                continue;
            }
            var stem = name[..^"Request".Length];
            if (Enum.TryParse<NetMessageTypes>("Try" + stem + "Failed", out var tried) || Enum.TryParse(stem + "Failed", out tried))
            {
                refusals[request] = tried;
            }
        }
        return refusals.ToFrozenDictionary();
    }
}

using System.Collections.Frozen;
using Corvaine.Game.Protocol;

namespace Corvaine.GameServer.Dispatch;

/// <summary>The refusal each request is answered with when it cannot be served (over its rate budget, or what it changed could not be stored): its "Try…Failed" code, else its "…Failed" code, with the reason "error" ("datasareempty" for a ranking).</summary>
/// <remarks>A request of neither (the guild requests, chat) has none: its replies are left out, as a refused guild request is answered by nothing.</remarks>
public static class RequestRefusals
{
    private const string EmptyRanking = "datasareempty";

    private static readonly FrozenDictionary<NetMessageTypes, NetMessageTypes> Refusals = Build();

    /// <summary>The refusal of a request code and its reason, or null when it has none.</summary>
    public static (NetMessageTypes code, string reason)? For(NetMessageTypes request) =>
        Refusals.TryGetValue(request, out var refusal)
            ? (refusal, refusal.ToString().StartsWith("GetRank", StringComparison.Ordinal) ? EmptyRanking : Game.Rules.ReasonKeys.Error)
            : null;

    private static FrozenDictionary<NetMessageTypes, NetMessageTypes> Build()
    {
        var refusals = new Dictionary<NetMessageTypes, NetMessageTypes>();
        foreach (var request in Enum.GetValues<NetMessageTypes>())
        {
            var name = request.ToString();
            if (name.EndsWith("Failed", StringComparison.Ordinal) || name.EndsWith("Succeed", StringComparison.Ordinal))
            {
                continue;
            }
            var stem = name.EndsWith("Request", StringComparison.Ordinal) ? name[..^"Request".Length] : name;
            if (Enum.TryParse<NetMessageTypes>("Try" + stem + "Failed", out var tried) || Enum.TryParse(stem + "Failed", out tried))
            {
                refusals[request] = tried;
            }
        }
        return refusals.ToFrozenDictionary();
    }
}

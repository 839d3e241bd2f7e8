using System.Collections.Frozen;
using System.Globalization;
using Corvaine.Game.Protocol;

namespace Corvaine.GameServer.Dispatch;

/// <summary>The names of the message codes, made once, for the routine line every received request writes.</summary>
public static class CodeNames
{
    private static readonly FrozenDictionary<NetMessageTypes, string> Names =
        Enum.GetValues<NetMessageTypes>().Distinct().ToFrozenDictionary(code => code, code => code.ToString());

    /// <summary>The code's name; a number that names no code is written in decimal, as the enumeration writes it.</summary>
    public static string Of(NetMessageTypes code) =>
        Names.TryGetValue(code, out var name) ? name : ((int)code).ToString(CultureInfo.InvariantCulture);
}

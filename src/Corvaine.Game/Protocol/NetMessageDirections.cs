using System.Collections.Frozen;
using System.Reflection;

namespace Corvaine.Game.Protocol;

/// <summary>The direction of every message code, read once from the marks on <see cref="NetMessageTypes"/>.</summary>
public static class NetMessageDirections
{
    private static readonly FrozenDictionary<NetMessageTypes, MessageDirection> Directions = Read();

    /// <summary>The way the code travels; <see cref="MessageDirection.None"/> for a number that names no code.</summary>
    public static MessageDirection Of(NetMessageTypes code) => Directions.GetValueOrDefault(code);

    private static FrozenDictionary<NetMessageTypes, MessageDirection> Read()
    {
        var directions = new Dictionary<NetMessageTypes, MessageDirection>();
        foreach (var field in typeof(NetMessageTypes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var direction = MessageDirection.None;
            if (field.IsDefined(typeof(ToServerAttribute), false))
            {
                direction |= MessageDirection.ToServer;
            }
            if (field.IsDefined(typeof(ToClientAttribute), false))
            {
                direction |= MessageDirection.ToClient;
            }
            directions.Add((NetMessageTypes)field.GetValue(null)!, direction);
        }
        return directions.ToFrozenDictionary();
    }
}

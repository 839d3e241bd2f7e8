using Corvaine.Game.Protocol;

namespace Corvaine.Client;

public sealed partial class CorvaineClient
{
    private bool DispatchSharedRule(NetMessageTypes code, string? text) => false;
}

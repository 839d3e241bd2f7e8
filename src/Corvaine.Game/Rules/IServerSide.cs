namespace Corvaine.Game.Rules;

/// <summary>What a running server offers the rules of a player it holds: the small interfaces of each area, combined.</summary>
/// <remarks>
/// A player created without one lives where no server runs (the client's mirror) and skips these effects. The player
/// splits it into its parts (<see cref="ServerParts"/>), and each rule reaches only the interfaces of its own area.
/// </remarks>
public interface IServerSide : IRuleServices, IRuleStorage, IStateSync, IGuildHooks, ICrimeReplies, IArenaReplies, IInventoryReplies,
    IMailReplies, IPropertyReplies, ISmugglingMarket, ITrainingReplies;

namespace Corvaine.Game.Rules;

/// <summary>What a running server offers the rules of a player it holds: the small interfaces of each area, combined.</summary>
/// <remarks>
/// A player created without one lives where no server runs (the client's mirror) and skips these effects. A rule
/// reaches everything through the player's one server; a part that needs only one area can take that interface alone.
/// </remarks>
public interface IServerSide : IRuleServices, IRuleStorage, IStateSync, IGuildHooks, ICrimeReplies, IArenaReplies, IInventoryReplies,
    IMailReplies, IPropertyReplies, ISmugglingMarket, ITrainingReplies;

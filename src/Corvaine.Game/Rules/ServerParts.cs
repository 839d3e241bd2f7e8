namespace Corvaine.Game.Rules;

/// <summary>The parts of a running server that the rules of one player reach, each the small interface of one area.</summary>
/// <remarks>
/// A part left null is absent: the rules that need it do not act on the server's side, as on the client's mirror, where
/// every part is null. A running server gives every part (<see cref="Of"/>); a test of one rule gives only the parts that
/// rule uses. A value rather than a class, so that a player built with a plain null still means the server's overload.
/// </remarks>
public readonly record struct ServerParts
{
    /// <summary>No server: the client's mirror, or a player of a test that runs its rules alone.</summary>
    public static ServerParts None => default;

    /// <summary>The random source, the rules' log and the counters.</summary>
    public IRuleServices? RuleServices { get; init; }

    /// <summary>The saves the rules request.</summary>
    public IRuleStorage? RuleStorage { get; init; }

    /// <summary>The state pushed to a player outside a reply.</summary>
    public IStateSync? StateSync { get; init; }

    /// <summary>The guild's share of a member's crime points.</summary>
    public IGuildHooks? GuildHooks { get; init; }

    /// <summary>The replies of crimes and story missions.</summary>
    public ICrimeReplies? CrimeReplies { get; init; }

    /// <summary>The replies of the arena.</summary>
    public IArenaReplies? ArenaReplies { get; init; }

    /// <summary>The replies of the bag, the equipment and the shop.</summary>
    public IInventoryReplies? InventoryReplies { get; init; }

    /// <summary>The replies of taking a mail's items.</summary>
    public IMailReplies? MailReplies { get; init; }

    /// <summary>The replies of properties and businesses.</summary>
    public IPropertyReplies? PropertyReplies { get; init; }

    /// <summary>The smuggling price list and its replies.</summary>
    public ISmugglingMarket? SmugglingMarket { get; init; }

    /// <summary>The replies of training, prison and the bank.</summary>
    public ITrainingReplies? TrainingReplies { get; init; }

    /// <summary>Every part of one server, or <see cref="None"/> without one.</summary>
    public static ServerParts Of(IServerSide? server) => server == null ? None : new ServerParts
    {
        RuleServices = server,
        RuleStorage = server,
        StateSync = server,
        GuildHooks = server,
        CrimeReplies = server,
        ArenaReplies = server,
        InventoryReplies = server,
        MailReplies = server,
        PropertyReplies = server,
        SmugglingMarket = server,
        TrainingReplies = server,
    };
}

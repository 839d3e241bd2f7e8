using static Corvaine.GameServer.Storage.SchemaColumn;

namespace Corvaine.GameServer.Storage;

/// <summary>The tables the server's statements rely on, in column order.</summary>
internal static class DatabaseSchema
{
    /// <summary>Accounts and characters, one row per account; the columns are declared with what reads and writes them.</summary>
    public static readonly SchemaTable Users = new("users",
        Persistence.UserColumns.Schema,
    [
        new("ux_users_mail", "mail", Unique: true),
        // NULL means "no name chosen yet"; both providers let any number of rows hold NULL under a unique key.
        new("ux_users_charName", "charName", Unique: true),
        new("ix_users_guild", "guild", Unique: false),
        // The rankings read pages in this order and count standings by a range of the column; both providers walk
        // these indexes without touching the rows (the row id, the last key of the order, is part of every index).
        new("ix_users_rank_crimePoints", "crimePoints DESC, charName", Unique: false),
        new("ix_users_rank_money", "money DESC, charName", Unique: false),
        new("ix_users_rank_totalPvEKill", "totalPvEKill DESC, charName", Unique: false),
        new("ix_users_rank_totalPvEDeath", "totalPvEDeath DESC, charName", Unique: false),
    ],
    // Nothing read or wrote it; it held its place only while rows were read by position.
    Dropped: ["health"]);

    /// <summary>Guilds by name; membership lives in the users' guild column.</summary>
    public static readonly SchemaTable Guilds = new("guilds",
    [
        new("id", ColumnKind.Id),
        new("name", ColumnKind.ShortText),
        Text("notice", ColumnKind.LongText),
        Int("crimePoints"),
        Int("money"),
        Text("appliedPlayers", ColumnKind.LongText),
    ],
    [
        new("ux_guilds_name", "name", Unique: true),
    ]);

    /// <summary>Mails by recipient character name.</summary>
    public static readonly SchemaTable Mails = new("mails",
    [
        new("id", ColumnKind.Id),
        Text("sender"),
        Text("getter"),
        Text("subject", ColumnKind.LongText),
        Text("message", ColumnKind.LongText),
        Text("items", ColumnKind.LongText),
        Int("deleted"),
    ],
    [
        new("ix_mails_getter", "getter", Unique: false),
    ]);

    /// <summary>Announcements filled by operators; positions 0 to 4 are read by position.</summary>
    public static readonly SchemaTable Announcements = new("announcements",
    [
        new("id", ColumnKind.Id),
        NullableText("header"),
        NullableText("text"),
        NullableText("imageLink"),
        NullableText("clickLink"),
        Int("active"),
    ],
    []);

    /// <summary>The one row of the game server that holds the database: who, where, and when it last said it still does.</summary>
    public static readonly SchemaTable Lease = new("server_lease",
    [
        new("id", ColumnKind.Id),
        Text("owner"),
        Text("address"),
        Text("heartbeat"),
    ],
    []);

    /// <summary>Every table, in creation order.</summary>
    // A player's figures of one UTC day (yyyy-MM-dd); the row of a day is replaced as the day goes on.
    public static readonly SchemaTable DailyFigures = new("daily_figures",
    [
        new("id", ColumnKind.Id),
        new("charName", ColumnKind.ShortText),
        new("day", ColumnKind.ShortText),
        Int("money"),
        Int("moneyBank"),
        Int("crimePoints"),
    ],
    [
        new("ux_daily_figures_charName_day", "charName, day", Unique: true),
    ]);

    public static readonly IReadOnlyList<SchemaTable> Tables = [Users, Guilds, Mails, Announcements, DailyFigures, Lease];
}

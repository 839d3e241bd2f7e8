using Corvaine.Game.Payloads;

namespace Corvaine.Client.Handling;

/// <summary>What the server answered to the requests beyond the game's first table; each stays null until a server that knows the request answers it.</summary>
public sealed class ServerExtras
{
    /// <summary>The server's own texts (its VIP offer).</summary>
    public ServerInfoDatas? ServerInfo { get; private set; }

    /// <summary>The market's recent prices and the player's own trades.</summary>
    public PriceHistoryDatas? PriceHistory { get; private set; }

    /// <summary>The player's figures of the last days.</summary>
    public DailyFiguresDatas? DailyFigures { get; private set; }

    /// <summary>Counts every answer received, so that a view redraws only after a change.</summary>
    public int Version { get; private set; }

    /// <summary>Counts the player's own smuggling trades the server confirmed, so that the price history is asked for again.</summary>
    public int Trades { get; private set; }

    internal void Received(ServerInfoDatas info)
    {
        ServerInfo = info;
        Version++;
    }

    internal void Received(PriceHistoryDatas history)
    {
        PriceHistory = history;
        Version++;
    }

    internal void Received(DailyFiguresDatas figures)
    {
        DailyFigures = figures;
        Version++;
    }

    internal void Traded() => Trades++;
}

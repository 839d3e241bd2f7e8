namespace Corvaine.Game.Tuning;

/// <summary>One chat channel: the command that selects it and its labels for outgoing and incoming lines.</summary>
public class ChannelInfo
{
    /// <summary>What a player types before a message to use the channel; empty when the channel has no command.</summary>
    public string command = "";
    public string identifierOut = "";
    public string identifierIn = "";

    /// <summary>A channel without command or labels, for readers that fill the fields.</summary>
    public ChannelInfo()
    {
    }

    /// <summary>A channel of the given command and labels.</summary>
    public ChannelInfo(string command, string identifierOut, string identifierIn)
    {
        this.command = command;
        this.identifierOut = identifierOut;
        this.identifierIn = identifierIn;
    }
}

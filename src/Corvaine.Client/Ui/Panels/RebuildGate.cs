namespace Corvaine.Client.Ui.Panels;

/// <summary>Tells a plot model when to build its lines again: after a new answer of the server or a change of language (seen in a translated title).</summary>
public sealed class RebuildGate
{
    private int _version = -1;
    private string _title = "";

    /// <summary>True, once, when <paramref name="version"/> or <paramref name="title"/> differ from the last call's.</summary>
    public bool Changed(int version, string title)
    {
        if (version == _version && title == _title)
        {
            return false;
        }
        _version = version;
        _title = title;
        return true;
    }
}

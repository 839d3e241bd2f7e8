using System.Text;
using Serilog.Sinks.File;

namespace Corvaine.Hosting;

/// <summary>Gives every log file the sink opens the mode 0640: its owner writes it, its group may read it, others cannot.</summary>
/// <remarks>Log lines name accounts and addresses; the file is made so before its first line is written.</remarks>
internal sealed class PrivateLogFiles : FileLifecycleHooks
{
    /// <summary>The mode of a log file.</summary>
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;

    /// <inheritdoc />
    public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, Mode);
        }
        return base.OnFileOpened(path, underlyingStream, encoding);
    }
}

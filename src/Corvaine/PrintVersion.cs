using System.CommandLine;
using System.CommandLine.Invocation;
using Corvaine.Game.Build;

namespace Corvaine;

/// <summary><c>corvaine --version</c>: the version and the commit of this build on one line.</summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        Console.Out.WriteLine($"corvaine {BuildInfo.Text}");
        return 0;
    }
}

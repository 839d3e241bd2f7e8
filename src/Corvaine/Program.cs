namespace Corvaine;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("not built yet");
        return 1;
    }
}

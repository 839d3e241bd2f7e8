namespace Corvaine;

/// <summary>Runs one role of the program with the settings given after the subcommand.</summary>
internal static class RoleRunner
{
    public static int RunServer(string[] switches) => NotYet("server");

    public static int RunClient(string[] switches) => NotYet("client");

    public static int RunPlay(string[] switches) => NotYet("play");

    private static int NotYet(string role)
    {
        Console.Error.WriteLine($"corvaine {role}: this role is not built yet.");
        return 2;
    }
}

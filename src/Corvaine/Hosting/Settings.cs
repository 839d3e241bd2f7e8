using Microsoft.Extensions.Configuration;

namespace Corvaine.Hosting;

/// <summary>Builds the process configuration: corvaine.json beside the program, CORVAINE_ environment variables, then switches.</summary>
internal static class Settings
{
    public static IConfigurationRoot Build(string[] switches)
    {
        return new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("corvaine.json", optional: true, reloadOnChange: false)
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "corvaine.json"), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables("CORVAINE_")
            .AddCommandLine(switches)
            .Build();
    }

    /// <summary>The content folder: `Content:Path`, else content/ beside the program.</summary>
    public static string ContentPath(IConfiguration configuration)
    {
        return configuration["Content:Path"] ?? Path.Combine(AppContext.BaseDirectory, "content");
    }
}

using Corvaine.Client.Connection;
using Corvaine.Desktop;
using Corvaine.GameServer;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Corvaine.Hosting;

/// <summary>Binds each settings section a role reads to its options, validated at start: a wrong value stops the program before it does anything.</summary>
internal static class StartupSettings
{
    /// <summary>The exit code of a program stopped by a wrong setting (a service manager should not restart it).</summary>
    public const int RefusedExitCode = 2;

    /// <summary>Registers the sections' options, each validated at start (<c>ValidateOnStart</c>).</summary>
    public static void Add(IServiceCollection services, IConfiguration configuration, SettingsSections sections)
    {
        if (sections.HasFlag(SettingsSections.Server))
        {
            Section(services, () => ServerSettings.FromConfiguration(configuration));
        }
        if (sections.HasFlag(SettingsSections.Logging))
        {
            Section(services, () => LoggingSettings.FromConfiguration(configuration));
        }
        if (sections.HasFlag(SettingsSections.Content))
        {
            Section(services, () => ContentSettings.FromConfiguration(configuration));
        }
        if (sections.HasFlag(SettingsSections.Client))
        {
            Section(services, () => ClientSettings.FromConfiguration(configuration));
        }
        if (sections.HasFlag(SettingsSections.Window))
        {
            Section(services, () => DesktopOptions.FromConfiguration(configuration, Settings.ContentPath(configuration)));
            Section(services, () => AdSettings.FromConfiguration(configuration));
        }
    }

    /// <summary>Runs the validation at start of every registered section.</summary>
    /// <exception cref="OptionsValidationException">One or more values are wrong; its failures name each key, its value and what it must be.</exception>
    public static void Validate(IServiceProvider services)
    {
        try
        {
            services.GetService<IStartupValidator>()?.Validate();
        }
        catch (AggregateException all) when (all.InnerExceptions.All(e => e is OptionsValidationException))
        {
            throw new OptionsValidationException("", typeof(object), [.. all.InnerExceptions.SelectMany(e => ((OptionsValidationException)e).Failures)]);
        }
    }

    /// <summary>For a role without a host: binds and validates the sections at once.</summary>
    /// <returns>The services to read the sections' options from.</returns>
    /// <exception cref="OptionsValidationException">One or more values are wrong.</exception>
    public static ServiceProvider Check(IConfiguration configuration, SettingsSections sections)
    {
        var services = new ServiceCollection();
        Add(services, configuration, sections);
        var provider = services.BuildServiceProvider();
        try
        {
            Validate(provider);
            return provider;
        }
        catch (OptionsValidationException)
        {
            provider.Dispose();
            throw;
        }
    }

    /// <summary>Prints every failure on a line of its own, after the program's name and role.</summary>
    public static int Refuse(string role, OptionsValidationException refusal)
    {
        foreach (var failure in refusal.Failures)
        {
            Console.Error.WriteLine($"corvaine {role}: {failure}");
        }
        return RefusedExitCode;
    }

    private static void Section<T>(IServiceCollection services, Func<T> read) where T : class
    {
        services.AddSingleton<IOptionsFactory<T>>(new SectionOptionsFactory<T>(read));
        services.AddOptions<T>().ValidateOnStart();
    }
}

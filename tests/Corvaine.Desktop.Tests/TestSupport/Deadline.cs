namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>Waits for a condition by polling it, up to a deadline; never for a fixed time.</summary>
public static class Deadline
{
    /// <summary>How often a condition is asked again.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>Returns the first non-null answer of <paramref name="probe"/>; throws a <see cref="TimeoutException"/> naming <paramref name="what"/> when the time runs out.</summary>
    public static T Until<T>(Func<T?> probe, TimeSpan timeout, string what, Func<string>? context = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(probe);
        var start = TimeProvider.System.GetTimestamp();
        while (true)
        {
            if (probe() is { } found)
            {
                return found;
            }
            if (TimeProvider.System.GetElapsedTime(start) > timeout)
            {
                throw new TimeoutException($"Waited {timeout.TotalSeconds:0.#} s for {what}." + (context != null ? " " + context() : ""));
            }
            Thread.Sleep(PollInterval);
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds.</summary>
    public static void Until(Func<bool> condition, TimeSpan timeout, string what, Func<string>? context = null) =>
        Until(() => condition() ? string.Empty : null, timeout, what, context);
}

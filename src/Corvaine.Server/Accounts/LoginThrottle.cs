namespace Corvaine.GameServer.Accounts;

/// <summary>Failed logins per account and per address: after a few free ones each further failure doubles the wait before the next check.</summary>
/// <remarks>
/// A key is an account's mail address (compared without letter case, as the database compares it) or a peer's address.
/// A key is held while it waits out its delay, and also, once it has failed, while its checks in flight would already use
/// up its free failures, so that many guesses sent at once cannot all be checked before their failures count (a key
/// that never failed is not held, so that logins of one account sent at once get their usual answers). Failures are
/// forgotten after a success or after a quiet time; the map is swept of forgotten keys as it grows, so that guesses at
/// made-up addresses cannot fill memory. Runs on the loop thread only.
/// </remarks>
public sealed class LoginThrottle
{
    private const int SweepEvery = 1024;

    private readonly LoginThrottleSettings _settings;
    private readonly Func<DateTime> _now;
    private readonly Dictionary<string, KeyState> _keys = new(StringComparer.OrdinalIgnoreCase);
    private int _changesSinceSweep;

    /// <summary>Creates an empty throttle.</summary>
    /// <param name="settings">The free failures and the delays.</param>
    /// <param name="now">The current time.</param>
    public LoginThrottle(LoginThrottleSettings settings, Func<DateTime> now)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(now);
        _settings = settings;
        _now = now;
    }

    /// <summary>The keys the throttle remembers.</summary>
    public int KeyCount => _keys.Count;

    /// <summary>The delay after <paramref name="failures"/> failures in a row: zero within the free ones, then doubling from the first delay up to the longest.</summary>
    public static TimeSpan DelayAfter(int failures, LoginThrottleSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int beyond = failures - settings.FreeFailures;
        if (beyond < 0)
        {
            return TimeSpan.Zero;
        }
        // 2^30 ms is beyond any ceiling the settings allow; the shift stops there so that it cannot overflow.
        double delay = settings.FirstDelayMilliseconds * Math.Pow(2, Math.Min(beyond, 30));
        return TimeSpan.FromMilliseconds(Math.Min(delay, settings.MaxDelayMilliseconds));
    }

    /// <summary>Starts a check for the keys: zero when it may run now (and counts as in flight), else how long to wait before it is refused unchecked.</summary>
    public TimeSpan Begin(string account, string? address)
    {
        var now = _now();
        var wait = TimeSpan.Zero;
        foreach (var key in Keys(account, address))
        {
            var state = State(key, now);
            var held = state.LockedUntil > now
                ? state.LockedUntil - now
                : state.Failures > 0 && state.InFlight > 0 && state.Failures + state.InFlight >= _settings.FreeFailures
                    ? DelayAfter(Math.Max(state.Failures, _settings.FreeFailures), _settings)
                    : TimeSpan.Zero;
            wait = held > wait ? held : wait;
        }
        if (wait > TimeSpan.Zero)
        {
            return wait;
        }
        foreach (var key in Keys(account, address))
        {
            State(key, now).InFlight++;
        }
        return TimeSpan.Zero;
    }

    /// <summary>Ends a check that <see cref="Begin"/> let run: a failure counts against both keys, a success forgets them.</summary>
    /// <returns>The delay the failure started, zero for none.</returns>
    public TimeSpan End(string account, string? address, bool succeeded)
    {
        var now = _now();
        var started = TimeSpan.Zero;
        foreach (var key in Keys(account, address))
        {
            var state = State(key, now);
            state.InFlight = Math.Max(0, state.InFlight - 1);
            if (succeeded)
            {
                state.Failures = 0;
                state.LockedUntil = DateTime.MinValue;
            }
            else
            {
                state.Failures++;
                state.LastFailure = now;
                var delay = DelayAfter(state.Failures, _settings);
                if (delay > TimeSpan.Zero)
                {
                    state.LockedUntil = now + delay;
                    started = delay > started ? delay : started;
                }
            }
        }
        if (++_changesSinceSweep >= SweepEvery)
        {
            Sweep(now);
        }
        return started;
    }

    private static IEnumerable<string> Keys(string account, string? address)
    {
        yield return "mail " + account;
        if (address is not null)
        {
            yield return "address " + address;
        }
    }

    private KeyState State(string key, DateTime now)
    {
        if (!_keys.TryGetValue(key, out var state))
        {
            state = new KeyState();
            _keys[key] = state;
        }
        else if (state.InFlight == 0 && state.LockedUntil <= now && now - state.LastFailure >= ForgetAfter)
        {
            state.Failures = 0;
        }
        return state;
    }

    private TimeSpan ForgetAfter => TimeSpan.FromMinutes(_settings.ForgetAfterMinutes);

    private void Sweep(DateTime now)
    {
        _changesSinceSweep = 0;
        var forgotten = _keys.Where(pair => pair.Value.InFlight == 0 && pair.Value.LockedUntil <= now
            && (pair.Value.Failures == 0 || now - pair.Value.LastFailure >= ForgetAfter)).Select(pair => pair.Key).ToList();
        foreach (var key in forgotten)
        {
            _keys.Remove(key);
        }
    }

    private sealed class KeyState
    {
        public int Failures;
        public int InFlight;
        public DateTime LastFailure = DateTime.MinValue;
        public DateTime LockedUntil = DateTime.MinValue;
    }
}

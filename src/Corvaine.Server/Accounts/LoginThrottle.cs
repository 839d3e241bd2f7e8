namespace Corvaine.GameServer.Accounts;

/// <summary>Failed logins per account and address, per address, and per account for strangers: after a few free ones each further failure doubles the wait before the next check.</summary>
/// <remarks>
/// A check counts against three keys: the account (its mail address, compared without letter case, as the database
/// compares it) together with the peer's address, the peer's address alone, and, for an address that never logged in
/// to the account, the account itself. The account's own key waits at most <see cref="StrangerAccountDelay"/>: it
/// slows every stranger's guesses at an account under a wide attack, while an address the account logged in from
/// before is held by its own failures only, so that strangers cannot lock the owner out.
/// A key is held while it waits out its delay, and also, once it has failed, while its checks in flight would already use
/// up its free failures, so that many guesses sent at once cannot all be checked before their failures count (a key
/// that never failed is not held, so that logins of one account sent at once get their usual answers). Failures are
/// forgotten after a success or after a quiet time; the map is swept of forgotten keys as it grows, so that guesses at
/// made-up addresses cannot fill memory. Runs on the loop thread only.
/// </remarks>
public sealed class LoginThrottle
{
    private const int SweepEvery = 1024;

    /// <summary>The longest wait the account's own key puts on strangers' checks.</summary>
    public static readonly TimeSpan StrangerAccountDelay = TimeSpan.FromSeconds(2);

    // Addresses each account logged in from, newest first, at most this many.
    private const int TrustedPerAccount = 8;

    private readonly LoginThrottleSettings _settings;
    private readonly Func<DateTime> _now;
    private readonly Dictionary<string, KeyState> _keys = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<string>> _trusted = new(StringComparer.OrdinalIgnoreCase);
    // Checks in flight that counted against the account's own key (their address was a stranger's when they began).
    private readonly Dictionary<string, int> _strangerChecks = new(StringComparer.OrdinalIgnoreCase);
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
        bool stranger = !Trusted(account, address);
        foreach (var (key, ceiling) in Keys(account, address, stranger))
        {
            var state = State(key, now);
            var held = state.LockedUntil > now
                ? state.LockedUntil - now
                : state.Failures > 0 && state.InFlight > 0 && state.Failures + state.InFlight >= _settings.FreeFailures
                    ? Capped(DelayAfter(Math.Max(state.Failures, _settings.FreeFailures), _settings), ceiling)
                    : TimeSpan.Zero;
            wait = held > wait ? held : wait;
        }
        if (wait > TimeSpan.Zero)
        {
            return wait;
        }
        foreach (var (key, _) in Keys(account, address, stranger))
        {
            State(key, now).InFlight++;
        }
        if (stranger)
        {
            _strangerChecks[PairKey(account, address)] = _strangerChecks.GetValueOrDefault(PairKey(account, address)) + 1;
        }
        return TimeSpan.Zero;
    }

    /// <summary>Ends a check that <see cref="Begin"/> let run without a verdict (the accounts could not be read): nothing is counted.</summary>
    public void Abandon(string account, string? address)
    {
        var now = _now();
        foreach (var (key, _) in Keys(account, address, EndStrangerCheck(account, address)))
        {
            var state = State(key, now);
            state.InFlight = Math.Max(0, state.InFlight - 1);
        }
    }

    /// <summary>Ends a check that <see cref="Begin"/> let run: a failure counts against both keys, a success forgets them.</summary>
    /// <returns>The delay the failure started, zero for none.</returns>
    public TimeSpan End(string account, string? address, bool succeeded)
    {
        var now = _now();
        var started = TimeSpan.Zero;
        foreach (var (key, ceiling) in Keys(account, address, EndStrangerCheck(account, address)))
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
                var delay = Capped(DelayAfter(state.Failures, _settings), ceiling);
                if (delay > TimeSpan.Zero)
                {
                    state.LockedUntil = now + delay;
                    started = delay > started ? delay : started;
                }
            }
        }
        if (succeeded && address is not null)
        {
            Trust(account, address);
        }
        if (++_changesSinceSweep >= SweepEvery)
        {
            Sweep(now);
        }
        return started;
    }

    // The keys of a check, each with the longest wait it may put on it.
    private static IEnumerable<(string key, TimeSpan ceiling)> Keys(string account, string? address, bool stranger)
    {
        yield return (PairKey(account, address), TimeSpan.MaxValue);
        if (address is not null)
        {
            yield return ("address " + address, TimeSpan.MaxValue);
        }
        if (stranger)
        {
            yield return ("mail " + account, StrangerAccountDelay);
        }
    }

    private static string PairKey(string account, string? address) => "pair " + (address ?? "?") + " " + account;

    private static TimeSpan Capped(TimeSpan delay, TimeSpan ceiling) => delay > ceiling ? ceiling : delay;

    private bool Trusted(string account, string? address) =>
        address is not null && _trusted.TryGetValue(account, out var addresses) && addresses.Contains(address, StringComparer.OrdinalIgnoreCase);

    private void Trust(string account, string address)
    {
        if (!_trusted.TryGetValue(account, out var addresses))
        {
            _trusted[account] = addresses = new List<string>(1);
        }
        addresses.RemoveAll(a => string.Equals(a, address, StringComparison.OrdinalIgnoreCase));
        addresses.Insert(0, address);
        if (addresses.Count > TrustedPerAccount)
        {
            addresses.RemoveAt(addresses.Count - 1);
        }
    }

    // Whether the check that ends began as a stranger's (it counted against the account's own key).
    private bool EndStrangerCheck(string account, string? address)
    {
        var pair = PairKey(account, address);
        if (!_strangerChecks.TryGetValue(pair, out var count))
        {
            return false;
        }
        if (count <= 1)
        {
            _strangerChecks.Remove(pair);
        }
        else
        {
            _strangerChecks[pair] = count - 1;
        }
        return true;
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

/*
 * Drives LoginThrottle through its Begin and End pair: Begin returns zero when a check may run now
 * and otherwise the time to wait, and End reports the outcome and returns the delay that follows.
 * Failures count against the mail address and, when one is given, the client address. The throttle
 * reads its time from a delegate over _now, so tests move time by adding to that field and nothing
 * sleeps. Fail performs one granted check that fails.
 */
using Corvaine.GameServer.Accounts;

namespace Corvaine.GameServer.Tests.Accounts;

/// <summary>The delay of failed logins: free failures, doubling delays up to the ceiling, checks in flight, keys and forgetting.</summary>
public sealed class LoginThrottleTests
{
    private static readonly LoginThrottleSettings Defaults = new();

    /// <summary>
    /// The throttles get a lambda that reads this field, so adding to it moves their clock at once.
    /// xUnit builds a new instance for each test, so changes don't carry over.
    /// </summary>
    private DateTime _now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each failure past the fifth doubles the delay: 13 give 2^8 = 256 s, while 14 would give 512
    /// s and are cut to 300 s. The int.MaxValue row shows that a huge count doesn't overflow the
    /// doubling.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 4)]
    [InlineData(13, 256)]
    [InlineData(14, 300)]
    [InlineData(int.MaxValue, 300)]
    public void The_delay_doubles_from_one_second_after_five_failures_up_to_five_minutes(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), LoginThrottle.DelayAfter(failures, Defaults));

    [Fact]
    public void Five_failures_are_free_and_the_sixth_check_waits_until_the_delay_ends()
    {
        var throttle = new LoginThrottle(Defaults, () => _now);
        for (int i = 0; i < 4; i++)
        {
            Fail(throttle, "victim@example.com");
        }
        Assert.Equal(TimeSpan.Zero, throttle.Begin("victim@example.com", null));
        Assert.Equal(TimeSpan.FromSeconds(1), throttle.End("victim@example.com", null, succeeded: false));

        // With 400 ms of the 1 s delay gone, Begin reports the 600 ms left. At exactly 1 s the
        // check is granted, and its failure, the sixth, doubles the delay to 2 s.
        _now += TimeSpan.FromMilliseconds(400);
        Assert.Equal(TimeSpan.FromMilliseconds(600), throttle.Begin("victim@example.com", null));
        _now += TimeSpan.FromMilliseconds(600);
        Assert.Equal(TimeSpan.Zero, throttle.Begin("victim@example.com", null));
        Assert.Equal(TimeSpan.FromSeconds(2), throttle.End("victim@example.com", null, succeeded: false));
    }

    [Fact]
    public void A_success_forgets_the_failures()
    {
        var throttle = new LoginThrottle(Defaults, () => _now);
        for (int i = 0; i < 5; i++)
        {
            Fail(throttle, "victim@example.com");
        }
        _now += TimeSpan.FromSeconds(1);
        Assert.Equal(TimeSpan.Zero, throttle.Begin("victim@example.com", null));
        Assert.Equal(TimeSpan.Zero, throttle.End("victim@example.com", null, succeeded: true));

        // Had the old count survived, the first failure here would start a new delay and the next
        // Fail would stop at its own assertion.
        for (int i = 0; i < 4; i++)
        {
            Fail(throttle, "victim@example.com");
        }
        Assert.Equal(TimeSpan.Zero, throttle.Begin("victim@example.com", null));
    }

    [Fact]
    public void After_a_failure_guesses_sent_at_once_are_checked_only_up_to_the_free_failures()
    {
        var throttle = new LoginThrottle(Defaults, () => _now);
        Fail(throttle, "victim@example.com");
        // None of these checks is ended, so they stay in flight: one failure plus four open checks
        // reach the limit of five, and the other 45 must wait.
        var waits = Enumerable.Range(0, 49).Select(_ => throttle.Begin("victim@example.com", null)).ToList();

        Assert.Equal(4, waits.Count(w => w == TimeSpan.Zero));
        Assert.All(waits.Skip(4), w => Assert.Equal(TimeSpan.FromSeconds(1), w));
    }

    [Fact]
    public void Logins_of_a_key_that_never_failed_all_run_at_once()
    {
        var throttle = new LoginThrottle(Defaults, () => _now);

        Assert.All(Enumerable.Range(0, 8), _ => Assert.Equal(TimeSpan.Zero, throttle.Begin("race@example.com", null)));
    }

    [Fact]
    public void Past_the_free_failures_one_check_at_a_time_runs()
    {
        var throttle = new LoginThrottle(Defaults, () => _now);
        for (int i = 0; i < 5; i++)
        {
            Fail(throttle, "victim@example.com");
        }
        _now += TimeSpan.FromSeconds(1);

        Assert.Equal(TimeSpan.Zero, throttle.Begin("victim@example.com", null));
        Assert.NotEqual(TimeSpan.Zero, throttle.Begin("victim@example.com", null));
    }

    [Fact]
    public void The_mail_address_is_one_key_whatever_its_letter_case()
    {
        var throttle = new LoginThrottle(Defaults, () => _now);
        for (int i = 0; i < 5; i++)
        {
            // The two spellings get three and two failures, so neither alone would reach five.
            Fail(throttle, i % 2 == 0 ? "Victim@Example.com" : "victim@example.COM");
        }

        Assert.Equal(TimeSpan.FromSeconds(1), throttle.Begin("VICTIM@example.com", null));
        Assert.Equal(TimeSpan.Zero, throttle.Begin("other@example.com", null));
    }

    [Fact]
    public void An_address_that_fails_against_many_accounts_is_held_for_every_account()
    {
        var throttle = new LoginThrottle(Defaults, () => _now);
        for (int i = 0; i < 5; i++)
        {
            Fail(throttle, $"guess{i}@example.com", "203.0.113.7");
        }

        // This account has no failures of its own, so the wait comes from the five counted against
        // the client address.
        Assert.Equal(TimeSpan.FromSeconds(1), throttle.Begin("guess9@example.com", "203.0.113.7"));
        Assert.Equal(TimeSpan.Zero, throttle.Begin("guess9@example.com", "198.51.100.1"));
    }

    [Fact]
    public void Failures_are_forgotten_after_a_quiet_time_and_swept_from_memory()
    {
        var settings = new LoginThrottleSettings { ForgetAfterMinutes = 10 };
        var throttle = new LoginThrottle(settings, () => _now);
        for (int i = 0; i < 5; i++)
        {
            Fail(throttle, "victim@example.com");
        }
        _now += TimeSpan.FromMinutes(10);
        Assert.Equal(TimeSpan.Zero, throttle.Begin("victim@example.com", null));
        // A remembered count would make this the sixth failure and return 2 s; zero shows that
        // counting began anew.
        Assert.Equal(TimeSpan.Zero, throttle.End("victim@example.com", null, succeeded: false));

        for (int i = 0; i < 2000; i++)
        {
            Fail(throttle, $"made-up{i}@example.com");
        }
        _now += TimeSpan.FromMinutes(10);
        // The test never asks for a sweep, so these calls themselves must cause the expired keys
        // to be removed.
        for (int i = 0; i < 1100; i++)
        {
            Fail(throttle, $"later{i}@example.com");
        }
        // Two keys per account (the account with the unknown address, and the account for strangers): the earlier 2000 are gone.
        Assert.True(throttle.KeyCount <= 2 * 1100 + 2, $"{throttle.KeyCount} keys remembered");
    }

    [Fact]
    public void Strangers_failing_at_an_account_from_many_addresses_slow_each_other_but_not_an_address_it_logged_in_from()
    {
        var throttle = new LoginThrottle(Defaults, () => _now);
        Assert.Equal(TimeSpan.Zero, throttle.Begin("owner@example.com", "192.0.2.1"));
        throttle.End("owner@example.com", "192.0.2.1", succeeded: true);

        for (int i = 0; i < 200; i++)
        {
            var address = $"198.51.100.{i}";
            // Only a granted check is ended. Fail can't be used here, because it asserts that
            // Begin grants, and the clock stands still while the account's own key becomes held.
            if (throttle.Begin("owner@example.com", address) == TimeSpan.Zero)
            {
                throttle.End("owner@example.com", address, succeeded: false);
            }
        }

        // A new stranger waits for the account's own key, never longer than its ceiling; the owner's address not at all.
        Assert.InRange(throttle.Begin("owner@example.com", "203.0.113.9"), TimeSpan.FromMilliseconds(1), LoginThrottle.StrangerAccountDelay);
        Assert.Equal(TimeSpan.Zero, throttle.Begin("owner@example.com", "192.0.2.1"));
    }

    private static void Fail(LoginThrottle throttle, string mail, string? address = null)
    {
        // Setup stops here as soon as a key is held, so callers must stay within the free failures
        // or move the clock first.
        Assert.Equal(TimeSpan.Zero, throttle.Begin(mail, address));
        throttle.End(mail, address, succeeded: false);
    }
}

/*
 * Times password checks against four kinds of stored text and address validation on three inputs.
 * Setup hashes one password with both hashers before measurement starts, so the password
 * benchmarks pay for Verify alone.
 */
using BenchmarkDotNet.Attributes;
using Corvaine.GameServer.Accounts;

namespace Corvaine.Benchmarks.Accounts;

/// <summary>What one registration or login costs the server in password and mail address work.</summary>
[MemoryDiagnoser]
public class AccountBenchmarks
{
    private readonly PasswordHasher _defaultHasher = new();
    private readonly PasswordHasher _cappedHasher = new(PasswordHasher.MaxIterations);
    private string _defaultStored = "";
    private string _cappedStored = "";
    private readonly string _legacyStored = GameUtils.MD5Hash("correct horse battery");

    [GlobalSetup]
    public void Setup()
    {
        _defaultStored = _defaultHasher.Hash("correct horse battery");
        _cappedStored = _cappedHasher.Hash("correct horse battery");
    }

    [Benchmark]
    public PasswordCheck VerifyDefaultIterations() => _defaultHasher.Verify("correct horse battery", _defaultStored);

    /// <summary>
    /// The hasher doing the check is the default one, as in the benchmark above; only the stored
    /// text, made by the capped hasher, differs.
    /// </summary>
    [Benchmark]
    public PasswordCheck VerifyAtIterationCap() => _defaultHasher.Verify("correct horse battery", _cappedStored);

    [Benchmark]
    public PasswordCheck VerifyLegacyDigest() => _defaultHasher.Verify("correct horse battery", _legacyStored);

    [Benchmark]
    public PasswordCheck VerifyMalformed() => _defaultHasher.Verify("correct horse battery", "pbkdf2-sha256$2147483647$AAAAAAAAAAAAAAAAAAAAAA==$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=");

    [Benchmark]
    public bool IsValidEmailAscii() => GameUtils.IsValidEmail("first.last@mail.example.com");

    [Benchmark]
    public bool IsValidEmailIdn() => GameUtils.IsValidEmail("user@bücher.de");

    [Benchmark]
    public bool IsValidEmailLongInvalid() => GameUtils.IsValidEmail(LongInvalid);

    /// <summary>
    /// 100,000 letters and a 14-character tail make 100,014 characters. The text is built once in a
    /// static field, so its allocation stays out of the measured call.
    /// </summary>
    private static readonly string LongInvalid = new string('a', 100_000) + "..@example.com";
}

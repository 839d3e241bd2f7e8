using BenchmarkDotNet.Attributes;
using Corvaine.GameServer.Accounts;

namespace Corvaine.Benchmarks.Accounts;

/// <summary>What one registration or login costs the server in password and mail address work.</summary>
[MemoryDiagnoser]
public class AccountBenchmarks
{
    private readonly PasswordHasher defaultHasher = new();
    private readonly PasswordHasher cappedHasher = new(PasswordHasher.MaxIterations);
    private string defaultStored = "";
    private string cappedStored = "";
    private readonly string legacyStored = GameUtils.MD5Hash("correct horse battery");

    [GlobalSetup]
    public void Setup()
    {
        defaultStored = defaultHasher.Hash("correct horse battery");
        cappedStored = cappedHasher.Hash("correct horse battery");
    }

    [Benchmark]
    public PasswordCheck VerifyDefaultIterations() => defaultHasher.Verify("correct horse battery", defaultStored);

    [Benchmark]
    public PasswordCheck VerifyAtIterationCap() => defaultHasher.Verify("correct horse battery", cappedStored);

    [Benchmark]
    public PasswordCheck VerifyLegacyDigest() => defaultHasher.Verify("correct horse battery", legacyStored);

    [Benchmark]
    public PasswordCheck VerifyMalformed() => defaultHasher.Verify("correct horse battery", "pbkdf2-sha256$2147483647$AAAAAAAAAAAAAAAAAAAAAA==$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=");

    [Benchmark]
    public bool IsValidEmailAscii() => GameUtils.IsValidEmail("first.last@mail.example.com");

    [Benchmark]
    public bool IsValidEmailIdn() => GameUtils.IsValidEmail("user@bücher.de");

    [Benchmark]
    public bool IsValidEmailLongInvalid() => GameUtils.IsValidEmail(LongInvalid);

    private static readonly string LongInvalid = new string('a', 100_000) + "..@example.com";
}

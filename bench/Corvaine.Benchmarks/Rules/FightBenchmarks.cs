using BenchmarkDotNet.Attributes;
using Corvaine.Game.Randomness;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks.Rules;

/// <summary>Cost of the fight formula: the pure scores (the client's win-chance display) and a whole fight with its roll.</summary>
[MemoryDiagnoser]
public class FightBenchmarks
{
    private readonly Fighter _player = new(25, 18, 140.5f, 96.25f);
    private readonly Fighter _opponent = new(30, 12, 120f, 110f);
    private readonly IRandomSource _random = new SeededRandomSource(1);

    [Benchmark]
    public float WinChance() => FightFormula.Scores(_player, _opponent).WinChancePercent;

    [Benchmark]
    public bool FightWithoutInformationLog() => FightFormula.Fight(_player, _opponent, _random, NullLogger.Instance).PlayerWon;
}

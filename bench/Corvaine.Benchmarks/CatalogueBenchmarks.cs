/*
 * Setup builds a thousand named items, their catalogue and their name hashes once; the lookup
 * benchmark then reuses them, while the build benchmark makes a new catalogue on each call.
 */
using BenchmarkDotNet.Attributes;
using Corvaine.Game.Content;

namespace Corvaine.Benchmarks;

/// <summary>Cost of the stable hash, of a catalogue lookup and of a first catalogue build over a thousand items.</summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private ScriptableItem[] _items = [];
    private ContentSet _content = new();
    private int[] _hashes = [];

    [GlobalSetup]
    public void Setup()
    {
        _items = Enumerable.Range(0, 1000).Select(i => new ScriptableItem { name = "Item number " + i, maxStack = 10 }).ToArray();
        _content = new ContentSet(items: _items);
        _hashes = _items.Select(i => i.name.GetStableHashCode()).ToArray();
        // Reading the dictionary here keeps the cost of its first access out of LookupByHash.
        _ = _content.Items.dict;
    }

    [Benchmark]
    public int StableHashOfThirtyCharacterName() => "The Long Night of the Harbour R".GetStableHashCode();

    /// <summary>
    /// Must equal the number of hashes, since the reported time is the loop's time divided by it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int LookupByHash()
    {
        int sum = 0;
        foreach (var hash in _hashes)
        {
            sum += _content.Items.Get(hash).maxStack;
        }
        return sum;
    }

    /// <summary>
    /// A new ContentSet per call is what makes each build a first one.
    /// </summary>
    [Benchmark]
    public int FirstBuildOfThousandItems() => new ContentSet(items: _items).Items.dict!.Count;
}

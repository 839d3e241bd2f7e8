using SharpFuzz;

namespace Corvaine.Fuzz;

/// <summary>The fuzzing harness: runs one target under afl-fuzz, writes the seed corpus, or replays saved inputs.</summary>
/// <remarks>
/// <c>list</c> prints the targets; <c>seeds DIR</c> writes each target's seeds to DIR/target/; <c>TARGET</c> runs the
/// target under afl-fuzz (inputs on the fuzzer's channel; outside afl-fuzz, one input from standard input);
/// <c>replay TARGET FILE...</c> runs saved inputs, such as findings, and reports each.
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: list | seeds DIR | TARGET | replay TARGET FILE...");
            return 2;
        }
        switch (args[0])
        {
            case "list":
                foreach (var target in FuzzTargets.All)
                {
                    Console.WriteLine(target.Name);
                }
                return 0;
            case "seeds" when args.Length == 2:
                return WriteSeeds(args[1]);
            case "replay" when args.Length >= 3:
                return Replay(Find(args[1]), args[2..]);
        }
        if (args.Length != 1 || FindOrNull(args[0]) is not { } chosen)
        {
            Console.Error.WriteLine("unknown target or command: " + string.Join(' ', args));
            return 2;
        }
        Fuzzer.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            AllocationBudget.Run(chosen.Check, copy.ToArray());
        });
        return 0;
    }

    private static FuzzTarget? FindOrNull(string name) => FuzzTargets.All.FirstOrDefault(t => t.Name == name);

    private static FuzzTarget Find(string name) =>
        FindOrNull(name) ?? throw new ArgumentException("unknown target: " + name, nameof(name));

    private static int WriteSeeds(string folder)
    {
        foreach (var target in FuzzTargets.All)
        {
            string into = Path.Combine(folder, target.Name);
            Directory.CreateDirectory(into);
            int n = 0;
            foreach (var seed in target.Seeds().Distinct(ByteArrayComparer.Instance))
            {
                // Seeds go through the check first: a seed that fails would only report itself.
                AllocationBudget.Run(target.Check, seed);
                File.WriteAllBytes(Path.Combine(into, $"seed-{n++:D3}"), seed);
            }
        }
        return 0;
    }

    private static int Replay(FuzzTarget target, string[] files)
    {
        int failed = 0;
        foreach (string file in files)
        {
            try
            {
                AllocationBudget.Run(target.Check, File.ReadAllBytes(file));
                Console.WriteLine($"{file}: ok");
            }
            catch (Exception error)
            {
                failed++;
                Console.WriteLine($"{file}: {error}");
            }
        }
        return failed == 0 ? 0 : 1;
    }
}

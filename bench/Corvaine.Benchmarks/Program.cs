using BenchmarkDotNet.Running;

namespace Corvaine.Benchmarks;

/// <summary>Entry point of the benchmarks: runs the BenchmarkDotNet suites chosen on the command line.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

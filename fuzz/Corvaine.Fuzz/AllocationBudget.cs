using Corvaine.Game.Transport;

namespace Corvaine.Fuzz;

/// <summary>Fails an input whose handling allocates more than a bounded multiple of the largest frame.</summary>
/// <remarks>
/// No input is longer than one frame, and reading one frame legitimately allocates a few times its size (texts,
/// tokens, records). An allocation driven by a length or count inside the input instead of by its size shows up as
/// far more than that, which is the finding.
/// </remarks>
internal static class AllocationBudget
{
    /// <summary>The most one input may make the code allocate: 64 frames, 1 MiB.</summary>
    public const long MaxBytes = 64L * TransportLimits.MaxMessageSize;

    /// <summary>Runs the check on the input, then fails when it allocated beyond <see cref="MaxBytes"/>.</summary>
    public static void Run(Action<byte[]> check, byte[] input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        check(input);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > MaxBytes)
        {
            throw new FuzzFinding($"one input of {input.Length} bytes allocated {allocated} bytes, more than {MaxBytes}");
        }
    }
}

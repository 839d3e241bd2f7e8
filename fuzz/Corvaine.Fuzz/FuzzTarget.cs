namespace Corvaine.Fuzz;

/// <summary>One fuzzing target: a name for the command line and the check it runs on each input.</summary>
/// <param name="Name">The target's name, also its corpus folder.</param>
/// <param name="Check">Runs one input; any exception it lets out is a finding.</param>
/// <param name="Seeds">The inputs the fuzzer starts from.</param>
internal sealed record FuzzTarget(string Name, Action<byte[]> Check, Func<IEnumerable<byte[]>> Seeds);

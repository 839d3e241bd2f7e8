namespace Corvaine.Fuzz;

/// <summary>An input broke a promise of the code under test (other than by throwing): a finding, like a crash.</summary>
internal sealed class FuzzFinding(string message) : Exception(message);

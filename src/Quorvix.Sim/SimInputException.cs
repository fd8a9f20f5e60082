namespace Quorvix.Sim;

/// <summary>A bad input file or timeline: reported in one line, exit 1.</summary>
internal sealed class SimInputException(string message) : Exception(message);

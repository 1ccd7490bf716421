namespace Quorrel.Sim;

/// <summary>Malformed simulator input; the message names the field or the line.</summary>
public sealed class InputError(string message) : Exception(message);

namespace Lorvanta.Reliability.Monkey;

/// <summary>An invariant the monkey found broken.</summary>
public sealed class MonkeyFault(string message) : Exception(message);

namespace Lorvanta.Tools.Headless;

/// <summary>A script line that cannot be run.</summary>
internal sealed class ScriptException(string message) : Exception(message);

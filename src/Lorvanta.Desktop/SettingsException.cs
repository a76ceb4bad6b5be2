namespace Lorvanta.Desktop;

/// <summary>The settings file beside the executable cannot be read; the start ends as for a wrong option.</summary>
internal sealed class SettingsException(string message, Exception inner) : ArgumentException(message, inner);

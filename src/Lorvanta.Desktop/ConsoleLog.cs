using Lorvanta.Platform.Engine;

namespace Lorvanta.Desktop;

/// <summary>The window's debug log: one line per message on standard output.</summary>
internal sealed class ConsoleLog : IDebugLog
{
    private readonly object gate = new();

    public void Log(string message)
    {
        lock (gate)
        {
            Console.Out.WriteLine(message);
            Console.Out.Flush();
        }
    }
}

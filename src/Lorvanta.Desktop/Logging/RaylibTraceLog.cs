using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lorvanta.Desktop.Logging;

/// <summary>raylib's own messages go to the debug log instead of straight to the terminal; its errors are shown as errors.</summary>
internal static unsafe class RaylibTraceLog
{
    private static StartLog? target;

    public static void RouteTo(StartLog log, bool verbose)
    {
        target = log;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Forward);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Forward(int level, sbyte* text, sbyte* args)
    {
        if (target is not { } log)
        {
            return;
        }

        var message = "raylib: " + Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
        if (level >= (int)TraceLogLevel.Error)
        {
            log.Error(message);
        }
        else
        {
            log.Log(message);
        }
    }
}

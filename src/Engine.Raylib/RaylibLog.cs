using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanesplit.Engine.Core;
using Raylib_cs;

namespace Lanesplit.Engine.Raylib;

/// <summary>
/// Sends raylib's own log lines to the engine log. raylib prints a page of informational lines at start (GL
/// extensions, texture uploads) that nobody reading stderr wants, so those are dropped; its warnings and errors
/// become engine warnings, because raylib calls a missing optional feature an error too.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? _target;

    public static void Attach(Log log)
    {
        _target = log;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLine);
    }

    public static void Detach() => _target = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        var log = _target;
        if (log == null || level < (int)TraceLogLevel.Warning)
        {
            return;
        }

        try
        {
            var text = Logging.GetLogMessage((nint)format, (nint)args);

            // A machine without a sound card is normal here: the audio backend reports it once, at info level.
            if (text.StartsWith("AUDIO:", StringComparison.Ordinal))
            {
                log.Info("raylib: " + text);
                return;
            }

            log.Warning("raylib: " + text);
        }
        catch (Exception e)
        {
            // An exception must not unwind into native code; a lost log line is the lesser harm.
            log.Warning("raylib: unreadable log line (" + e.GetType().Name + ")");
        }
    }
}

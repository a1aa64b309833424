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

    /// <summary>The GL_RENDERER string raylib reported while the window opened, or null.</summary>
    public static string? Renderer { get; private set; }

    /// <summary>
    /// Lets raylib's informational lines through to this class while the window opens, for the renderer's name
    /// alone: raylib reads GL_RENDERER then and tells it only at that level.
    /// </summary>
    public static void ListenForRenderer(bool listen) =>
        Raylib_cs.Raylib.SetTraceLogLevel(listen ? TraceLogLevel.Info : TraceLogLevel.Warning);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        var log = _target;
        if (log == null || level < (int)TraceLogLevel.Info)
        {
            return;
        }

        try
        {
            var text = Logging.GetLogMessage((nint)format, (nint)args);
            if (level < (int)TraceLogLevel.Warning)
            {
                // "    > Renderer: llvmpipe (LLVM 19.1.7, 256 bits)"
                var at = text.IndexOf("> Renderer:", StringComparison.Ordinal);
                if (at >= 0)
                {
                    Renderer = text[(at + "> Renderer:".Length)..].Trim();
                }

                return;
            }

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

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanesplit.Engine.Raylib.Audio;

/// <summary>
/// On Linux without a sound card, ALSA prints a screenful of configuration errors to stderr while the device is
/// probed. This points ALSA's error handler at a function that drops them for the duration of a scope, so a
/// silent machine logs one line of ours instead. Without libasound it does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static readonly delegate* unmanaged[Cdecl]<nint, int> SetHandler = Find();

    public static Scope Begin()
    {
        if (SetHandler == null)
        {
            return default;
        }

        SetHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop);
        return new Scope(true);
    }

    private static delegate* unmanaged[Cdecl]<nint, int> Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) && !NativeLibrary.TryLoad("libasound.so", out lib))
        {
            return null;
        }

        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f)
            ? (delegate* unmanaged[Cdecl]<nint, int>)f
            : null;
    }

    // ALSA passes printf-style arguments after these; a callee that ignores them is safe under the C convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    public readonly struct Scope(bool active) : IDisposable
    {
        public void Dispose()
        {
            if (active && SetHandler != null)
            {
                // Null puts ALSA's own handler back.
                SetHandler(0);
            }
        }
    }
}

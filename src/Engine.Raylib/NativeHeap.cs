using System.Runtime.InteropServices;

namespace Lanesplit.Engine.Raylib;

/// <summary>
/// The C heap the window's driver and raylib allocate from. The driver's big per-frame buffers are freed back to
/// it, not to the system, so after a scene change the process can keep tens of megabytes it no longer uses;
/// handing the free pages back then keeps a long session at the size its scenes need.
/// </summary>
public static partial class NativeHeap
{
    private const string C = "libc.so.6";
    private static bool s_unavailable;

    /// <summary>Returns the C heap's free pages to the system; does nothing where that heap cannot be asked to.</summary>
    public static void Trim()
    {
        if (s_unavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): its heap keeps nothing worth trimming this way.
            s_unavailable = true;
        }
    }

    [LibraryImport(C, EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}

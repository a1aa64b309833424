using System.Runtime.InteropServices;

namespace Lanesplit.Engine.Raylib;

/// <summary>The window could not be opened: no display, or no OpenGL. The game can still run with --headless.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException()
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Checks for an X display and OpenGL before raylib is asked for a window: raylib 5.5 carries on after it fails to
/// start its platform layer and crashes the process inside InitWindow, leaving no chance to report why.
/// </summary>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can be opened, else what is missing.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "there is no X display (DISPLAY is not set)";
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return "OpenGL is missing (libGL.so.1; on Debian install libgl1 and libgl1-mesa-dri)";
        }

        NativeLibrary.Free(gl);
        try
        {
            // The name is passed, not left to Xlib's own look-up, so the display checked is the one named here.
            var connection = XOpenDisplay(display);
            if (connection == 0)
            {
                return $"the X display {display} cannot be reached";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"{X11} is missing (on Debian install libx11-6)";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}

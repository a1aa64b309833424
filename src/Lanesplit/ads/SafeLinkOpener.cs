using System.ComponentModel;
using System.Diagnostics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Ads;

/// <summary>
/// Opens web links with the desktop's link opener (xdg-open, open, or Explorer on Windows), started directly, never
/// through a shell, with the address as its one argument. Only absolute http and https addresses are opened; anything
/// else, or a launcher that cannot start, is logged and nothing runs.
/// </summary>
public sealed class SafeLinkOpener
{
    private const int MaxLength = 2048;

    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="log">Where refusals and failures go.</param>
    /// <param name="start">Starts the process; tests pass a recorder. The default starts it for real.</param>
    public SafeLinkOpener(Log log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    /// <summary>Whether the text is an absolute http or https address with a host and nothing a launcher could misread.</summary>
    public static bool TryGetWebAddress(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
        {
            return false;
        }

        foreach (var ch in text)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        address = parsed;
        return true;
    }

    /// <summary>The launcher for this operating system, with the address as its single argument; null where none is known.</summary>
    public static ProcessStartInfo? LauncherFor(Uri address)
    {
        string program;
        if (OperatingSystem.IsWindows())
        {
            program = "explorer.exe";
        }
        else if (OperatingSystem.IsMacOS())
        {
            program = "open";
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            program = "xdg-open";
        }
        else
        {
            return null;
        }

        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    /// <summary>Opens the address; false when it was refused or the launcher failed. Suits <see cref="GameEngine.OpenLink"/>.</summary>
    public bool Open(string? text)
    {
        if (!TryGetWebAddress(text, out var address))
        {
            _log.Warning("link not opened: only http and https addresses are opened");
            return false;
        }

        var launcher = LauncherFor(address);
        if (launcher == null)
        {
            _log.Warning("link not opened: no link opener is known on this system");
            return false;
        }

        try
        {
            if (_start(launcher))
            {
                return true;
            }

            _log.Warning($"link not opened: {launcher.FileName} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            _log.Warning($"link not opened: {launcher.FileName} could not be started: {e.Message}");
        }

        return false;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}

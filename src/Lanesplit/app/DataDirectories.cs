namespace Lanesplit.App;

/// <summary>Where the game keeps prefs, logs and analytics files when --data-dir is not given.</summary>
public static class DataDirectories
{
    public static string Default() =>
        Default(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// %APPDATA%\Lanesplit on Windows; elsewhere $XDG_DATA_HOME/lanesplit, or ~/.local/share/lanesplit when that
    /// variable is unset, empty or not an absolute path (which the XDG rules say to ignore).
    /// </summary>
    public static string Default(Func<string, string?> environment, bool windows, string home)
    {
        if (windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
            {
                appData = Path.Combine(home, "AppData", "Roaming");
            }

            return Path.Combine(appData, "Lanesplit");
        }

        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "lanesplit");
        }

        if (string.IsNullOrEmpty(home))
        {
            home = environment("HOME") ?? ".";
        }

        return Path.Combine(home, ".local", "share", "lanesplit");
    }
}

namespace Lanesplit.App;

/// <summary>
/// Checks the places the command line names before the first frame, so a mistyped path is a usage error the player
/// can read rather than a stack trace at start, or a failure after a whole run: the data folder must be (or become)
/// a folder the game can write in, and the --stats and --screenshot files must be files it can write.
/// </summary>
public static class PathChecks
{
    /// <summary>What is wrong with the options' paths, one line each; empty when every path is usable.</summary>
    public static List<string> Problems(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = new List<string>();
        if (DataFolderProblem(options.DataDirectory) is { } data)
        {
            problems.Add("--data-dir " + data);
        }

        if (options.StatsPath != null && OutputFileProblem(options.StatsPath) is { } stats)
        {
            problems.Add("--stats " + stats);
        }

        if (options.ScreenshotPath != null && OutputFileProblem(options.ScreenshotPath) is { } shot)
        {
            problems.Add("--screenshot " + shot);
        }

        return problems;
    }

    /// <summary>Null when <paramref name="folder"/> is a writable folder, creating it if needed; else why not.</summary>
    public static string? DataFolderProblem(string folder)
    {
        if (File.Exists(folder))
        {
            return $"'{folder}' is a file, not a folder";
        }

        for (var parent = Path.GetDirectoryName(Path.GetFullPath(folder)); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent))
            {
                return $"'{folder}' lies under '{parent}', which is a file";
            }
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"'{folder}' cannot be made: {Reason(e)}";
        }

        var probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{folder}' cannot be written: {Reason(e)}";
        }
    }

    /// <summary>Null when <paramref name="file"/> can be written (its folder is made if needed); else why not.</summary>
    public static string? OutputFileProblem(string file)
    {
        if (Directory.Exists(file))
        {
            return $"'{file}' is a folder; name a file";
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder) && DataFolderProblem(folder) is { } problem)
        {
            return problem;
        }

        var existed = File.Exists(file);
        try
        {
            using (new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(file);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{file}' cannot be written: {Reason(e)}";
        }
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        _ => e.Message,
    };
}

/*
 * Turns the text given to --replay into one run record to play, in two stages. TryParse looks only
 * at the text and fills one of three shapes: File alone, File with Line, or BestOf alone. Resolve
 * then goes to the disk, using the data folder's runs file when File is null, and either reads the
 * one line asked for or scans the loaded records for the highest score. Both routes put a record
 * through ReplayWatch.WhyNot before returning it, and the failures they foresee come back as a
 * message in error.
 */
using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;

namespace Lanesplit.Game.Replay;

/// <summary>
/// What --replay names: FILE (a runs.jsonl; its best-scoring run that can be played back), FILE#N (the run on the
/// file's Nth line, counting from 1) or best:MODE (the best-scoring run of a mode, by index 0-3 or by name, in the
/// data folder's runs.jsonl).
/// </summary>
public sealed record ReplayArgument(string? File, int? Line, Mode? BestOf)
{
    public const string BestPrefix = "best:";

    /// <summary>The argument's form, or false with the message for a bad one. Files are looked at by <see cref="Resolve"/>.</summary>
    public static bool TryParse(string text, out ReplayArgument? argument, out string error)
    {
        argument = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "--replay needs FILE, FILE#N or best:MODE";
            return false;
        }

        // Tested before the '#', so best:1#2 is taken as the mode name '1#2' and refused, not as a
        // file and a line.
        if (text.StartsWith(BestPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var name = text[BestPrefix.Length..].Trim();
            if (TryMode(name, out var mode))
            {
                argument = new ReplayArgument(null, null, mode);
                return true;
            }

            error = $"--replay best:MODE wants a mode 0-3 or OneWay, TwoWay, TimeAttack or Bomb, not '{name}'";
            return false;
        }

        var hash = text.LastIndexOf('#');
        if (hash >= 0)
        {
            var number = text[(hash + 1)..];
            // NumberStyles.None takes digits only, so an empty number, a sign, a space or a value
            // too big for an int all end in the same message.
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var line) || line < 1)
            {
                error = $"--replay FILE#N wants a line number from 1, not '{number}'";
                return false;
            }

            if (hash == 0)
            {
                error = "--replay FILE#N needs a file before the '#'";
                return false;
            }

            argument = new ReplayArgument(text[..hash], line, null);
            return true;
        }

        argument = new ReplayArgument(text, null, null);
        return true;
    }

    /// <summary>The record to play, or null with the message saying why there is none.</summary>
    public RunRecord? Resolve(string dataDirectory, Log log, out string error)
    {
        ArgumentNullException.ThrowIfNull(log);
        error = "";
        var path = File ?? RunRecords.PathIn(dataDirectory);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--replay '{path}' is not a usable path: {e.Message}";
            return null;
        }

        if (!System.IO.File.Exists(full))
        {
            error = $"--replay: there is no file {full}";
            return null;
        }

        if (Line is int n)
        {
            return RecordOnLine(full, n, log, out error);
        }

        RunRecord? best = null;
        string? lastReason = null;
        foreach (var r in RunRecords.Load(full, log))
        {
            // Skipped before WhyNot is asked, so lastReason only ever speaks of runs of the wanted
            // mode.
            if (BestOf is Mode m && r.Mode != m)
            {
                continue;
            }

            // WhyNot decodes the replay field by default, so the winner is known to decode.
            if (ReplayWatch.WhyNot(r) is { } why)
            {
                lastReason = why;
                continue;
            }

            // Strictly greater, so the first of equal scores wins: 500, 900, 900 gives the second
            // record.
            if (best == null || r.Score > best.Score)
            {
                best = r;
            }
        }

        if (best == null)
        {
            var what = BestOf is Mode mode ? $"no {mode} run" : "no run";
            error = $"--replay: {full} holds {what} that can be played back" + (lastReason != null ? $" (the last one found: {lastReason})" : "");
        }

        return best;
    }

    private static RunRecord? RecordOnLine(string path, int n, Log log, out string error)
    {
        error = "";
        string? text = null;
        var i = 0;
        try
        {
            foreach (var line in System.IO.File.ReadLines(path))
            {
                // Counts blank lines too. If the file ends first, i is its line count, which the
                // message below reports: n = 3 in a two-line file leaves i at 2.
                if (++i == n)
                {
                    text = line;
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--replay: cannot read {path} ({e.Message})";
            return null;
        }

        if (text == null)
        {
            error = $"--replay: {path} has {i} line(s), no line {n}";
            return null;
        }

        var record = RunRecords.Parse(text);
        if (record == null)
        {
            error = $"--replay: line {n} of {path} is not a run record";
            return null;
        }

        if (ReplayWatch.WhyNot(record) is { } why)
        {
            error = $"--replay: the run on line {n} of {path} cannot be played back: {why}";
            return null;
        }

        log.Info($"replay: line {n} of {path}");
        return record;
    }

    private static bool TryMode(string name, out Mode mode)
    {
        // An index outside 0-3 falls through to the name test, which refuses it.
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index is >= 0 and <= 3)
        {
            mode = (Mode)index;
            return true;
        }

        // Enum.TryParse also accepts numbers, such as "+1", so the last test turns away anything
        // that reads as an int.
        return Enum.TryParse(name, ignoreCase: true, out mode) && Enum.IsDefined(mode) && !int.TryParse(name, out _);
    }
}

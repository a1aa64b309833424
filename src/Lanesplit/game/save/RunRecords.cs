using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;

namespace Lanesplit.Game.Save;

/// <summary>What one finished run was: enough to list it, total it, and play its seed again on the same version.</summary>
public sealed record RunRecord
{
    public Mode Mode { get; init; }

    /// <summary>The level played, 1 to 10 in the modes with levels; what the level key held in the others.</summary>
    public int Level { get; init; }

    public DayOrNight Light { get; init; }

    /// <summary>Whether a rain run (<see cref="Light"/> Rainy) was ridden after dark; false for every other light.</summary>
    public bool Night { get; init; }

    /// <summary>Index into the vehicle catalogue.</summary>
    public int Bike { get; init; }

    public string BikeName { get; init; } = "";

    public int EngineLevel { get; init; }

    public int HandlingLevel { get; init; }

    public int BrakesLevel { get; init; }

    public int SirenLevel { get; init; }

    public float Score { get; init; }

    /// <summary>Kilometres.</summary>
    public float Distance { get; init; }

    /// <summary>Game seconds between the start and the end of the run.</summary>
    public float TimeRidden { get; init; }

    public int NearMisses { get; init; }

    public int BestCombo { get; init; }

    /// <summary>km/h.</summary>
    public float TopSpeed { get; init; }

    public int Coins { get; init; }

    public int Gems { get; init; }

    /// <summary>The money the results banked, the doubling included when the player took it.</summary>
    public long Money { get; init; }

    public bool Doubled { get; init; }

    public RunEnd End { get; init; }

    public DateTimeOffset Date { get; init; }

    /// <summary>The run's own seed, which its traffic, road and effects grew from.</summary>
    public int Seed { get; init; }

    /// <summary>The seed the game was started with (--seed), which the runs' seeds were drawn from.</summary>
    public int EngineSeed { get; init; }

    public string Version { get; init; } = "";

    /// <summary>The input of every physics step and the outcome of the continue offers, coded; null when not kept.</summary>
    public string? Replay { get; init; }
}

/// <summary>
/// The file of run records, runs.jsonl in the data folder: one JSON object a line, only ever appended. A line goes
/// out in one write and is flushed to the disk before the call returns, so a killed process loses at most the line
/// it was writing, and the reader passes over such a torn line (or any other it cannot read) and keeps the rest.
/// </summary>
public static class RunRecords
{
    public const string FileName = "runs.jsonl";

    /// <summary>The game's version as its build stamped it, which a replay must match.</summary>
    public static string GameVersion { get; } =
        typeof(RunRecords).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>One record as its line, newline included.</summary>
    public static byte[] ToLine(RunRecord r)
    {
        ArgumentNullException.ThrowIfNull(r);
        using var buffer = new MemoryStream(512);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("mode", r.Mode.ToString());
            w.WriteNumber("level", r.Level);
            w.WriteString("light", r.Light.ToString());
            w.WriteBoolean("night", r.Night);
            w.WriteNumber("bike", r.Bike);
            w.WriteString("bikeName", r.BikeName);
            w.WriteStartObject("upgrades");
            w.WriteNumber("engine", r.EngineLevel);
            w.WriteNumber("handling", r.HandlingLevel);
            w.WriteNumber("brakes", r.BrakesLevel);
            w.WriteNumber("siren", r.SirenLevel);
            w.WriteEndObject();
            w.WriteNumber("score", Finite(r.Score));
            w.WriteNumber("distance", Finite(r.Distance));
            w.WriteNumber("timeRidden", Finite(r.TimeRidden));
            w.WriteNumber("nearMisses", r.NearMisses);
            w.WriteNumber("bestCombo", r.BestCombo);
            w.WriteNumber("topSpeed", Finite(r.TopSpeed));
            w.WriteNumber("coins", r.Coins);
            w.WriteNumber("gems", r.Gems);
            w.WriteNumber("money", r.Money);
            w.WriteBoolean("doubled", r.Doubled);
            w.WriteString("end", r.End.ToString());
            w.WriteString("date", r.Date.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteNumber("seed", r.Seed);
            w.WriteNumber("engineSeed", r.EngineSeed);
            w.WriteString("version", r.Version);
            if (r.Replay != null)
            {
                w.WriteString("replay", r.Replay);
            }

            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Appends a record. False, with one warning, when it cannot be written: a lost record never stops the game.
    /// </summary>
    public static bool Append(string path, RunRecord record, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            var line = ToLine(record);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"run records: cannot write {path} ({e.GetType().Name}: {e.Message}); this run is not recorded");
            return false;
        }
    }

    /// <summary>
    /// Every record the file holds, oldest first; none for a missing file. Lines that cannot be read are skipped, with
    /// one warning for the file however many there are.
    /// </summary>
    public static List<RunRecord> Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var records = new List<RunRecord>();
        string[] lines;
        try
        {
            if (!File.Exists(path))
            {
                return records;
            }

            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"run records: cannot read {path} ({e.GetType().Name}: {e.Message})");
            return records;
        }

        var skipped = 0;
        var badReplays = 0;
        foreach (var line in lines)
        {
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            if (Parse(line) is { } r)
            {
                // A record whose replay is damaged still counts as a run; only its replay is dropped.
                if (r.Replay != null && Replay.ReplayCodec.Decode(r.Replay, out _) == null)
                {
                    badReplays++;
                    r = r with { Replay = null };
                }

                records.Add(r);
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            log.Warning($"run records: skipped {skipped.ToString(CultureInfo.InvariantCulture)} damaged line(s) in {path}");
        }

        if (badReplays > 0)
        {
            log.Warning($"run records: {badReplays.ToString(CultureInfo.InvariantCulture)} record(s) in {path} have damaged replay data; they load without it");
        }

        return records;
    }

    /// <summary>One line's record, or null when the line is not a whole record.</summary>
    public static RunRecord? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object
                || !Enum.TryParse<Mode>(o.GetProperty("mode").GetString(), out var mode)
                || !Enum.TryParse<DayOrNight>(o.GetProperty("light").GetString(), out var light)
                || !Enum.TryParse<RunEnd>(o.GetProperty("end").GetString(), out var end))
            {
                return null;
            }

            var up = o.GetProperty("upgrades");
            return new RunRecord
            {
                Mode = mode,
                Level = o.GetProperty("level").GetInt32(),
                Light = light,
                Night = o.TryGetProperty("night", out var night) && night.ValueKind == JsonValueKind.True,
                Bike = o.GetProperty("bike").GetInt32(),
                BikeName = o.GetProperty("bikeName").GetString() ?? "",
                EngineLevel = up.GetProperty("engine").GetInt32(),
                HandlingLevel = up.GetProperty("handling").GetInt32(),
                BrakesLevel = up.GetProperty("brakes").GetInt32(),
                SirenLevel = up.GetProperty("siren").GetInt32(),
                Score = o.GetProperty("score").GetSingle(),
                Distance = o.GetProperty("distance").GetSingle(),
                TimeRidden = o.GetProperty("timeRidden").GetSingle(),
                NearMisses = o.GetProperty("nearMisses").GetInt32(),
                BestCombo = o.GetProperty("bestCombo").GetInt32(),
                TopSpeed = o.GetProperty("topSpeed").GetSingle(),
                Coins = o.GetProperty("coins").GetInt32(),
                Gems = o.GetProperty("gems").GetInt32(),
                Money = o.GetProperty("money").GetInt64(),
                Doubled = o.GetProperty("doubled").GetBoolean(),
                End = end,
                Date = DateTimeOffset.Parse(o.GetProperty("date").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal),
                Seed = o.GetProperty("seed").GetInt32(),
                EngineSeed = o.TryGetProperty("engineSeed", out var engineSeed) && engineSeed.ValueKind == JsonValueKind.Number && engineSeed.TryGetInt32(out var es) ? es : 0,
                Version = o.GetProperty("version").GetString() ?? "",
                Replay = o.TryGetProperty("replay", out var replay) && replay.ValueKind == JsonValueKind.String ? replay.GetString() : null,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    // JSON has no infinity or NaN; a broken value becomes 0 rather than a line no reader can take.
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>
/// Holds the record of the run whose results are showing until the player leaves them, so the record carries the
/// money as it was finally banked, a doubling included; a game closed on the results writes it as it goes.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private readonly GameEngine _engine;
    private RunRecord? _held;

    private RunRecorder(GameEngine engine) => _engine = engine;

    public static RunRecorder Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new RunRecorder(engine));
    }

    /// <summary>The record waiting for its results to be left, if any.</summary>
    public RunRecord? Held => _held;

    /// <summary>
    /// Holds a run's record, with the run's seed and replay; one still held is written first. The record of a replay
    /// being watched is not kept: it goes to the replay, to be set against the recorded one.
    /// </summary>
    public void Hold(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var tape = Replay.RunTape.Of(_engine);
        if (tape.Playing || Replay.ReplaySession.Of(_engine) != null)
        {
            Replay.ReplayDirector.Finished(_engine, record with { Seed = tape.Seed });
            return;
        }

        Commit();
        _held = record with { Seed = tape.Seed, EngineSeed = _engine.Options.Seed, Replay = tape.Encode() };
    }

    /// <summary>The held run's money was doubled.</summary>
    public void Doubled(long money)
    {
        if (_held != null)
        {
            _held = _held with { Money = money, Doubled = true };
        }
    }

    /// <summary>Writes the held record, if any.</summary>
    public void Commit()
    {
        if (_held is not { } record)
        {
            return;
        }

        _held = null;
        RunRecords.Append(RunRecords.PathIn(_engine.DataDirectory), record, _engine.Log);
    }

    public void Dispose() => Commit();
}

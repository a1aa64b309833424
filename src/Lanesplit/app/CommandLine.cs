/*
 * Turns the argument array into one immutable AppOptions, or into a list of messages, or into the
 * exit code of a help or version request. The options are static fields gathered into one root
 * command; Parse lets System.CommandLine split the arguments, then converts and checks the values
 * itself. Each check adds to a shared error list and carries on, so one attempt reports every bad
 * value, and options are built only if that list is still empty. The TryParse methods hold the
 * small grammars of --set, --ads and --size and depend on nothing but their text.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Lanesplit.Engine.Raylib;
using Lanesplit.Game.Replay;

namespace Lanesplit.App;

/// <summary>What the command line asked for: options to run with, or errors, or a finished help or version request.</summary>
public sealed record CommandLineResult(AppOptions? Options, IReadOnlyList<string> Errors, int? ExitCode)
{
    /// <summary>
    /// Three outcomes share this record, so an empty error list alone does not mean the game should
    /// run: a help request also has no errors, but it has an exit code and null Options.
    /// </summary>
    public bool IsValid => Options != null && Errors.Count == 0 && ExitCode == null;
}

/// <summary>The game's command line: its options, how values are checked, and the usage text.</summary>
public static class CommandLine
{
    /// <summary>
    /// The limits are used both in the check of TryParseSize and in its error text, so changing
    /// them here keeps the two in step. MaxSide bounds width and height alike.
    /// </summary>
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int MaxSide = 16384;

    private static readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "Folder for prefs, logs and analytics files (default: $XDG_DATA_HOME/lanesplit or ~/.local/share/lanesplit; %APPDATA%\\Lanesplit on Windows)",
        HelpName = "DIR",
    };

    private static readonly Option<bool> _headless = new("--headless")
    {
        Description = $"No window and no sound: fixed 1/60 s frames as fast as the machine allows ({AppOptions.DefaultHeadlessFrames} frames unless --frames says otherwise)",
    };

    /// <summary>
    /// Numeric options are declared as text, so that WholeNumber does the conversion: culture stays
    /// out of it and the wording of the error is the game's own.
    /// </summary>
    private static readonly Option<string?> _frames = new("--frames") { Description = "Quit after N frames (N >= 1)", HelpName = "N" };

    private static readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "On quit, save the last frame as a PNG (window mode)",
        HelpName = "PATH",
    };

    private static readonly Option<string?> _scene = new("--scene") { Description = "Start at build index N instead of 0", HelpName = "N" };

    /// <summary>
    /// An array, because the option may be repeated; each KEY=VALUE is typed later by
    /// TryParseSetting.
    /// </summary>
    private static readonly Option<string[]> _set = new("--set")
    {
        Description = "Write a preference before start; repeatable. 12 is an integer, 0.5 a float, \"x\" (or anything else) a text",
        HelpName = "KEY=VALUE",
    };

    private static readonly Option<bool> _autoplay = new("--autoplay") { Description = "A built-in rider plays through its own input" };

    /// <summary>
    /// The defaults in this help text are written by hand and have to be kept equal to
    /// AdsOptions.Default.
    /// </summary>
    private static readonly Option<string?> _ads = new("--ads")
    {
        Description = "Behaviour of the simulated ad network: fill rate 0..1, load latency in seconds, seed (default fill=1,latency=0.5,seed=1)",
        HelpName = "fill=F,latency=S,seed=N",
    };

    private static readonly Option<string?> _stats = new("--stats")
    {
        Description = "On quit, write frame times, frame rate, allocations, memory and error counts as JSON",
        HelpName = "PATH",
    };

    private static readonly Option<string?> _size = new("--size") { Description = "Window size in pixels for this start (default: the saved choice, else 1280x720)", HelpName = "WxH" };

    private static readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen for this start (F11 or Alt+Enter switches)" };

    private static readonly Option<string?> _seed = new("--seed") { Description = "Seed of the game's random source, so a run can be repeated", HelpName = "N" };

    private static readonly Option<bool> _verbose = new("--verbose") { Description = "Info lines on the terminal too (they always go to DATA/logs/lanesplit.log)" };

    private static readonly Option<string?> _quality = new("--quality")
    {
        Description = "Render quality for this start: high has anti-aliasing and the finest detail, medium none, low also a shorter draw distance, less roadside detail and snow (default: the saved choice, else medium on a software renderer and high otherwise)",
        HelpName = "low|medium|high",
    };

    private static readonly Option<string?> _fpsCap = new("--fps-cap")
    {
        Description = "Hold the window to N frames per second for this start, 0 for no limit (default: the saved choice, else 60)",
        HelpName = "N",
    };

    private static readonly Option<string?> _replay = new("--replay")
    {
        Description = "Play a recorded run back, headless or in the window: FILE (a runs.jsonl: its best-scoring run), FILE#N (the run on its line N) or best:MODE (the best run of mode 0-3 or OneWay, TwoWay, TimeAttack, Bomb in the data folder's runs.jsonl); with --stats the file says whether the replay matched the record",
        HelpName = "FILE|FILE#N|best:MODE",
    };

    /// <summary>
    /// Static fields are initialized in the order they are written, so this must stay below every
    /// option: moved above one, BuildRoot would add a null in its place.
    /// </summary>
    private static readonly RootCommand _root = BuildRoot();

    // "@file" arguments would read options from a file; the game has no use for that and it surprises people.
    private static readonly ParserConfiguration _parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>Parses the arguments; help and version requests are answered on <paramref name="output"/> at once.</summary>
    public static CommandLineResult Parse(string[] args, Func<int, bool>? sceneExists = null, TextWriter? output = null)
    {
        var result = _root.Parse(args, _parsing);
        // Help wins over errors, as people type --help after a failed attempt; version only for a clean line.
        // Parse errors carry an action of their own, which would print them in its own way: ours is below.
        if (result.Action is HelpAction || (result.Errors.Count == 0 && result.Action != null))
        {
            // Running the action here prints the help or version text. A writer passed by the
            // caller receives both normal and error output; without one they go to the console's
            // two streams. The code goes back in ExitCode, for the caller to end with.
            var code = result.Invoke(new InvocationConfiguration { Output = output ?? Console.Out, Error = output ?? Console.Error });
            return new CommandLineResult(null, [], code);
        }

        var errors = new List<string>();
        foreach (var error in result.Errors)
        {
            errors.Add(error.Message);
        }

        // Syntax errors such as an unknown option end the parse here, because the code below reads
        // values only from a line the library accepted.
        if (errors.Count > 0)
        {
            return new CommandLineResult(null, errors, null);
        }

        // Null when --frames is absent, and kept null in the options, so that
        // AppOptions.FrameBudget can tell "not given" from a number and pick 600 for a headless
        // run without a replay.
        var frames = WholeNumber(result.GetValue(_frames), "--frames", errors);
        // A null never matches a relational pattern, so a missing value passes and an unreadable
        // one, already reported by WholeNumber, gets no second message. For 0 the pattern matches
        // and the error is added.
        if (frames is < 1)
        {
            errors.Add($"--frames must be 1 or more, not {frames}");
        }

        var scene = WholeNumber(result.GetValue(_scene), "--scene", errors);
        // The set of scenes is known only to the caller. When it passes no sceneExists, any
        // integer is accepted here and the index must be checked later.
        if (scene is int index && sceneExists != null && !sceneExists(index))
        {
            errors.Add($"--scene {index} is not a scene of this game");
        }

        var seed = WholeNumber(result.GetValue(_seed), "--seed", errors);

        var fpsCap = WholeNumber(result.GetValue(_fpsCap), "--fps-cap", errors);
        // 0 is inside the range because it means no limit; null, for a missing option, matches
        // neither side and leaves the saved choice in force.
        if (fpsCap is < 0 or > 10000)
        {
            errors.Add($"--fps-cap must be from 0 (no limit) to 10000, not {fpsCap}");
        }

        RenderQuality? quality = null;
        var qualityText = result.GetValue(_quality);
        if (qualityText != null)
        {
            if (RenderQualities.TryParse(qualityText, out var q))
            {
                quality = q;
            }
            else
            {
                errors.Add($"--quality wants low, medium or high, not '{qualityText}'");
            }
        }

        var dataDir = result.GetValue(_dataDir);
        if (dataDir != null)
        {
            dataDir = CheckPath("--data-dir", dataDir, errors);
        }

        var screenshot = result.GetValue(_screenshot);
        if (screenshot != null)
        {
            screenshot = CheckPath("--screenshot", screenshot, errors);
            // CheckPath returns null after reporting a bad path, so the extension is tested only
            // on a usable one. Case is ignored: shot.PNG passes.
            if (screenshot != null && !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                errors.Add($"--screenshot must name a .png file, not '{screenshot}'");
            }
        }

        var stats = result.GetValue(_stats);
        if (stats != null)
        {
            stats = CheckPath("--stats", stats, errors);
        }

        var settings = new List<PrefSetting>();
        // The order of the command line is kept, since the preferences are written in that order
        // and a later setting of the same key comes after an earlier one. A bad setting does not
        // stop the rest from being checked.
        foreach (var text in result.GetValue(_set) ?? [])
        {
            if (TryParseSetting(text, out var setting, out var error))
            {
                settings.Add(setting);
            }
            else
            {
                errors.Add(error);
            }
        }

        var ads = AdsOptions.Default;
        var adsText = result.GetValue(_ads);
        if (adsText != null && !TryParseAds(adsText, out ads, out var adsError))
        {
            errors.Add(adsError);
        }

        // These values survive only when --size is absent, as TryParseSize overwrites both even
        // when it fails. They repeat the initial values in AppOptions and should change together
        // with them.
        var width = 1280;
        var height = 720;
        var sizeText = result.GetValue(_size);
        if (sizeText != null && !TryParseSize(sizeText, out width, out height, out var sizeError))
        {
            errors.Add(sizeError);
        }

        ReplayArgument? replay = null;
        var replayText = result.GetValue(_replay);
        if (replayText != null && !ReplayArgument.TryParse(replayText, out replay, out var replayError))
        {
            errors.Add(replayError);
        }

        // The single exit for all value errors: "--frames 0 --seed x" arrives here with two
        // messages. Past this point a null value can only mean that the option was not given.
        if (errors.Count > 0)
        {
            return new CommandLineResult(null, errors, null);
        }

        // Because of the check above, the ?? fallbacks replace absent options, never rejected
        // ones. Quality and FrameRateCap stay null on purpose, which lets the saved choice apply.
        // SizeGiven comes from the text, as "--size 1280x720" yields the same numbers as no option
        // at all. The seed fallback repeats the initial value in AppOptions.
        var options = new AppOptions
        {
            DataDirectory = dataDir ?? DataDirectories.Default(),
            Headless = result.GetValue(_headless),
            Frames = frames,
            ScreenshotPath = screenshot,
            Scene = scene ?? 0,
            Settings = settings,
            Autoplay = result.GetValue(_autoplay),
            Verbose = result.GetValue(_verbose),
            Ads = ads,
            StatsPath = stats,
            Width = width,
            Height = height,
            SizeGiven = sizeText != null,
            Fullscreen = result.GetValue(_fullscreen),
            Seed = seed ?? 12345,
            Quality = quality,
            FrameRateCap = fpsCap,
            Replay = replay,
        };
        return new CommandLineResult(options, [], null);
    }

    /// <summary>Writes the usage text, as --help shows it.</summary>
    public static void WriteUsage(TextWriter to) =>
        _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = to, Error = to });

    /// <summary>
    /// KEY=VALUE, split at the first '='. A whole number is an integer, a number with a point or an exponent is a
    /// float (read the same in every culture), a value in double quotes is the text inside them, and anything else
    /// is the text as given. Numbers too large for their type are refused rather than quietly changed.
    /// </summary>
    public static bool TryParseSetting(string text, out PrefSetting setting, out string error)
    {
        setting = default;
        error = "";
        // Only the first '=' separates, so "a=b=c" is key "a" with the text "b=c". "=5" has an
        // empty key and is refused, as is a key with spaces around it.
        var eq = text.IndexOf('=', StringComparison.Ordinal);
        var key = eq < 0 ? text : text[..eq];
        if (eq < 0 || key.Length == 0 || key.Trim().Length != key.Length)
        {
            error = $"--set wants KEY=VALUE with a key that has no surrounding spaces, not '{text}'";
            return false;
        }

        var value = text[(eq + 1)..];
        // Tested before the numbers, so that "12" in quotes stays a text. The length test keeps a
        // lone quote character from counting as both opening and closing quote. Quotes further
        // inside are kept as they are.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            setting = PrefSetting.OfText(key, value[1..^1]);
            return true;
        }

        if (IsWholeNumber(value))
        {
            // The shape of the value has already settled that it is an integer, so overflow is an
            // error. Without that, 3000000000 would fall through to the float branch and be stored
            // as another type.
            if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
            {
                setting = PrefSetting.OfInt(key, i);
                return true;
            }

            error = $"--set {key}: {value} is too large for an integer (write \"{value}\" for a text)";
            return false;
        }

        // Words such as NaN and Infinity parse as floats, but someone who writes them means the word.
        if (value.AsSpan().IndexOfAnyInRange('0', '9') >= 0
            && float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var f))
        {
            // A float too large for its type parses as infinity instead of failing: "1e99" has
            // digits and parses, but is refused here.
            if (float.IsFinite(f))
            {
                setting = PrefSetting.OfFloat(key, f);
                return true;
            }

            error = $"--set {key}: {value} is not a finite float (write \"{value}\" for a text)";
            return false;
        }

        // What is left is text, including an empty value ("key="), a lone sign, and mixtures such
        // as "1.5abc".
        setting = PrefSetting.OfText(key, value);
        return true;
    }

    /// <summary>fill=F,latency=S,seed=N in any order, each at most once; missing parts keep their defaults.</summary>
    public static bool TryParseAds(string text, out AdsOptions ads, out string error)
    {
        // Each accepted part replaces ads with a changed copy, so the shared Default is untouched.
        // "seed=7, fill=0.5" ends as fill 0.5, latency 0.5, seed 7. After a failure ads may hold
        // the parts read so far, so use it only when the method returns true.
        ads = AdsOptions.Default;
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in text.Split(','))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? part.Trim() : part[..eq].Trim();
            var value = eq < 0 ? "" : part[(eq + 1)..].Trim();
            // A part without '=' covers empty text and a trailing comma too. It also catches a
            // decimal comma: "fill=0,5" splits into "fill=0" and "5", and the second is refused.
            if (eq < 0 || !seen.Add(name))
            {
                error = $"--ads wants fill=F,latency=S,seed=N with each part at most once, not '{text}'";
                return false;
            }

            // Each name appears twice: first with a guard that accepts a good value, then bare to
            // report a bad one. "latency=4000" fails the guard of the first latency case and lands
            // in the second. A new part needs both cases, and its name in the messages.
            switch (name)
            {
                case "fill" when TryParseDouble(value, out var fill) && fill is >= 0 and <= 1:
                    ads = ads with { Fill = fill };
                    break;
                case "latency" when TryParseDouble(value, out var latency) && latency is >= 0 and <= 3600:
                    ads = ads with { LatencySeconds = latency };
                    break;
                case "seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed):
                    ads = ads with { Seed = seed };
                    break;
                case "fill":
                    error = $"--ads fill must be a number from 0 to 1, not '{value}'";
                    return false;
                case "latency":
                    error = $"--ads latency must be seconds from 0 to 3600, not '{value}'";
                    return false;
                case "seed":
                    error = $"--ads seed must be an integer, not '{value}'";
                    return false;
                default:
                    error = $"--ads has no part '{name}' (it knows fill, latency and seed)";
                    return false;
            }
        }

        return true;
    }

    /// <summary>WxH in pixels, for example 1280x720.</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string error)
    {
        width = 0;
        height = 0;
        error = "";
        // For "1280x720" the separator is at 4, giving "1280" and "720". It must be above 0 so
        // that some width precedes it. NumberStyles.None admits digits only, so signs, spaces and
        // a second 'x' all fail.
        var x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWidth and <= MaxSide
            && height is >= MinHeight and <= MaxSide)
        {
            return true;
        }

        // The out values can hold rejected numbers here, for example 200 and 720 for "200x720", so
        // they mean something only when the result is true.
        error = $"--size wants WxH from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, for example 1280x720, not '{text}'";
        return false;
    }

    /// <summary>
    /// Decides by shape alone, an optional sign and then ASCII digits, without regard to size; that
    /// lets the caller tell a number that is too large from one that is no integer. Empty text and
    /// a bare sign are not numbers.
    /// </summary>
    private static bool IsWholeNumber(string value)
    {
        var start = value.Length > 0 && (value[0] == '-' || value[0] == '+') ? 1 : 0;
        if (start == value.Length)
        {
            return false;
        }

        for (var i = start; i < value.Length; i++)
        {
            if (!char.IsAsciiDigit(value[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns null both for an absent option and for a bad value; only the bad value adds an
    /// error. Spaces, decimals and numbers outside the int range are all bad values.
    /// </summary>
    private static int? WholeNumber(string? text, string option, List<string> errors)
    {
        if (text == null)
        {
            return null;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }

        errors.Add($"{option} wants a whole number, not '{text}'");
        return null;
    }

    /// <summary>
    /// Reads the same in every culture, with a point as decimal sign. The finite test is needed
    /// because "NaN" and overflowing input such as "1e999" parse successfully.
    /// </summary>
    private static bool TryParseDouble(string value, out double d) =>
        double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out d)
        && double.IsFinite(d);

    /// <summary>
    /// Returns the absolute path, or null after adding an error. Relative paths are resolved
    /// against the current directory at the time of parsing, so a later change of directory does
    /// not move them. Whether the path exists or can be written is not looked at.
    /// </summary>
    private static string? CheckPath(string option, string path, List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            errors.Add($"{option} needs a path");
            return null;
        }

        // GetFullPath reports malformed paths by throwing; these three kinds become an ordinary
        // command line error, and any other exception goes on to the caller.
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            errors.Add($"{option} '{path}' is not a usable path: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// An option declared above is recognized and shown in the help only once it is listed here.
    /// Help and version are absent because RootCommand brings them itself.
    /// </summary>
    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Lanesplit: weave a motorbike through highway traffic.")
        {
            _dataDir,
            _headless,
            _frames,
            _screenshot,
            _scene,
            _set,
            _autoplay,
            _ads,
            _stats,
            _size,
            _fullscreen,
            _seed,
            _verbose,
            _quality,
            _fpsCap,
            _replay,
        };

        return root;
    }
}

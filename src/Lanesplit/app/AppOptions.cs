using Lanesplit.Engine.Core;
using Lanesplit.Engine.Raylib;

namespace Lanesplit.App;

/// <summary>Everything the command line decides for one run of the game.</summary>
public sealed record AppOptions
{
    /// <summary>Frames a headless run takes when --frames is not given: ten seconds of game time.</summary>
    public const int DefaultHeadlessFrames = 600;

    public static readonly AppOptions Default = new() { DataDirectory = DataDirectories.Default() };

    /// <summary>The options of the run <paramref name="engine"/> plays, for game code that needs them (autoplay); the defaults when none were given.</summary>
    public static AppOptions Of(GameEngine engine) => engine.Services.Find<AppOptions>() ?? Default;

    public required string DataDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes (or the headless default).</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Build index of the first scene.</summary>
    public int Scene { get; init; }

    /// <summary>Preferences written before the first scene loads, in the order given.</summary>
    public IReadOnlyList<PrefSetting> Settings { get; init; } = [];

    public bool Autoplay { get; init; }

    public AdsOptions Ads { get; init; } = AdsOptions.Default;

    public string? StatsPath { get; init; }

    /// <summary>Info lines on the terminal too (--verbose); they always go to the log file.</summary>
    public bool Verbose { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Whether --size gave the size, which then wins over the saved one for this start.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Render quality asked for on the command line, for this start; null keeps the saved one or the renderer's default.</summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>Frames per second the window is held to for this start, 0 for no limit; null keeps the saved choice.</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>Seed of the engine's random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>The recorded run --replay plays instead of the first scene, if any.</summary>
    public Game.Replay.ReplayArgument? Replay { get; init; }

    /// <summary>How many frames this run takes, or null for "until closed" (a headless replay: until it has ended).</summary>
    public int? FrameBudget => Frames ?? (Headless && Replay == null ? DefaultHeadlessFrames : null);
}

/// <summary>Kind of a value given with --set.</summary>
public enum PrefKind
{
    Int,
    Float,
    Text,
}

/// <summary>One --set KEY=VALUE, already typed.</summary>
public readonly record struct PrefSetting(string Key, PrefKind Kind, int IntValue = 0, float FloatValue = 0f, string TextValue = "")
{
    public static PrefSetting OfInt(string key, int value) => new(key, PrefKind.Int, IntValue: value);

    public static PrefSetting OfFloat(string key, float value) => new(key, PrefKind.Float, FloatValue: value);

    public static PrefSetting OfText(string key, string value) => new(key, PrefKind.Text, TextValue: value);
}

/// <summary>Behaviour of the simulated ad network: share of loads that fill, seconds a load takes, and its seed.</summary>
public sealed record AdsOptions(double Fill, double LatencySeconds, int Seed)
{
    public static readonly AdsOptions Default = new(1.0, 0.5, 1);
}

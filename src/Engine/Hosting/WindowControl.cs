using System.Numerics;

namespace Lanesplit.Engine.Hosting;

/// <summary>
/// What the player chose for the window: its size when not fullscreen, fullscreen, the frame cap (0 for none), vsync
/// and the render quality by name ("low", "medium" or "high"; the host reads it, the engine does not).
/// </summary>
public readonly record struct WindowSettings(int Width, int Height, bool Fullscreen, int FrameRateCap, bool Vsync, string Quality);

/// <summary>
/// The window as game code may change it. The window host applies settings at the start of its next frame, so the
/// interface is laid out for the new size from that frame on; the headless host has no window and only records.
/// </summary>
public interface IWindowControl
{
    /// <summary>Pixels of the monitor the window is on; zero when there is none.</summary>
    Vector2 MonitorSize { get; }

    /// <summary>Whether the window was opened with anti-aliasing, which cannot change until it opens again.</summary>
    bool Antialiased { get; }

    /// <summary>The settings last asked for (what the window shows from its next frame on).</summary>
    WindowSettings Settings { get; }

    void Apply(WindowSettings settings);

    /// <summary>
    /// Saves the next frame drawn as a PNG at <paramref name="path"/>, then calls <paramref name="done"/> with whether
    /// the file was written.
    /// </summary>
    void CaptureNextFrame(string path, Action<bool> done);
}

/// <summary>
/// The window of a host that has none: it keeps what it was asked, so tests can see what would have been applied.
/// Nothing is drawn, so a capture writes no file and says so at once.
/// </summary>
public sealed class RecordingWindow : IWindowControl
{
    private readonly List<WindowSettings> _applied = [];
    private readonly List<string> _captures = [];

    public Vector2 MonitorSize => Vector2.Zero;

    public bool Antialiased => false;

    public WindowSettings Settings { get; private set; } = new(1280, 720, false, 60, false, "");

    /// <summary>Every settings value applied, oldest first.</summary>
    public IReadOnlyList<WindowSettings> Applied => _applied;

    /// <summary>Every path a capture was asked for, oldest first.</summary>
    public IReadOnlyList<string> Captures => _captures;

    public void Apply(WindowSettings settings)
    {
        Settings = settings;
        _applied.Add(settings);
    }

    public void CaptureNextFrame(string path, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _captures.Add(path);
        done(false);
    }
}

using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no sound device: fixed frame time, scripted input, a temporary data directory
/// (unless one is given) and a manual clock that moves with the frames. Used by tests and by --headless.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private readonly HeadlessPainter _painter;

    public HeadlessHost(HeadlessOptions? options = null)
        : base(Stepped(options ?? new HeadlessOptions()), headless: true)
    {
        _painter = new HeadlessPainter(Engine.ScreenSize);
        Engine.Window = Window;
    }

    /// <summary>What game code asked of the window it does not have.</summary>
    public override RecordingWindow Window { get; } = new();

    protected override void Draw(long frameStart) => Engine.DrawInterface(_painter);

    // With no real time to take, a frame always lasts a fixed step.
    private static HeadlessOptions Stepped(HeadlessOptions options) =>
        options.FrameTime == null ? options with { FrameTime = 1f / 60f } : options;
}

/// <summary>Host options with a fixed step of a sixtieth of a second.</summary>
public sealed record HeadlessOptions : HostOptions
{
    public HeadlessOptions() => FrameTime = 1f / 60f;
}

using Lanesplit.Engine.Hosting;

namespace Lanesplit.Engine.Tests;

/// <summary>A headless host with prefs in memory and a quiet log, for engine tests.</summary>
internal static class TestHost
{
    public static HeadlessHost Create(float frameTime = 1f / 60f) =>
        new(new HeadlessOptions { FrameTime = frameTime, PersistPrefs = false, LogToStderr = false });
}

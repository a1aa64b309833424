using System.Runtime;

namespace Lanesplit.Engine.Tests;

/// <summary>
/// Checks that warmed-up frames allocate nothing on the calling thread. The runtime itself can allocate there now
/// and then while it is still compiling: under load its tiered compilation is held back (other tests keep the JIT
/// busy), so a method's tier-up, and what the runtime allocates with it, can land inside the measured frames. A
/// window of frames that allocated while the JIT was at work anywhere in the process is therefore measured again,
/// a few times at most; a window that allocated while the JIT was idle fails at once, since then only the frames
/// can have allocated.
/// </summary>
internal static class SteadyAllocation
{
    private const int MaxWindows = 6;

    public static void AssertNone(Action<int> frame, int framesPerWindow)
    {
        var index = 0;
        AssertNone($"{framesPerWindow} warm frames", MaxWindows, measure => measure(() =>
        {
            for (var i = 0; i < framesPerWindow; i++)
            {
                frame(index++);
            }
        }));
    }

    /// <summary>
    /// Makes up to <paramref name="attempts"/> attempts, each of which sets itself up and hands what is to be measured
    /// to the action it is given, until one allocates nothing; as above, an attempt that allocated while the JIT was
    /// idle fails at once.
    /// </summary>
    public static void AssertNone(string what, int attempts, Action<Action<Action>> attempt)
    {
        var seen = new List<string>(attempts);
        for (var n = 0; n < attempts; n++)
        {
            var allocated = 0L;
            var compiled = 0L;
            attempt(measured =>
            {
                var compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: false);
                var before = GC.GetAllocatedBytesForCurrentThread();
                measured();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                compiled = JitInfo.GetCompiledMethodCount(currentThread: false) - compiledBefore;
            });
            if (allocated == 0)
            {
                return;
            }

            seen.Add($"{allocated} B with {compiled} methods compiled meanwhile");
            if (compiled == 0)
            {
                break;
            }
        }

        Assert.Fail($"{what} allocated: {string.Join("; ", seen)}");
    }
}

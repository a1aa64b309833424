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
        var seen = new List<string>(MaxWindows);
        var index = 0;
        for (var window = 0; window < MaxWindows; window++)
        {
            var compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: false);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < framesPerWindow; i++)
            {
                frame(index++);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: false) - compiledBefore;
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

        Assert.Fail($"{framesPerWindow} warm frames allocated: {string.Join("; ", seen)}");
    }
}

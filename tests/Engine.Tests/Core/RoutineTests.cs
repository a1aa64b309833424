/*
 * Checks how routines and delayed calls started on a component follow the engine's clock. Each
 * test builds a host, puts a Waiter on an object, starts its iterators and then moves time only
 * through host.Step, so a wait is measured in whole frames. The iterators write to Events as they
 * resume, and the tests read that list to learn what ran and in which order.
 */
using System.Collections;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Waiter : Component
    {
        public List<string> Events { get; } = [];

        public IEnumerator GameWait(float s)
        {
            yield return new WaitForSeconds(s);
            Events.Add("game");
        }

        public IEnumerator RealWait(float s)
        {
            yield return new WaitForRealSeconds(s);
            Events.Add("real");
        }

        public IEnumerator Frames()
        {
            for (var i = 0; i < 3; i++)
            {
                // The count is written before the yield, so an entry names the frame in which that
                // pass of the loop ran.
                Events.Add("tick " + Engine.Time.FrameCount);
                yield return null;
            }
        }

        public void Delayed() => Events.Add("delayed");
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        using var host = TestHost.Create(0.1f);
        var w = host.Engine.CreateObject("w").AddComponent<Waiter>();
        host.Step();
        host.Engine.Time.TimeScale = 0f;
        w.StartRoutine(w.GameWait(0.5f));
        w.StartRoutine(w.RealWait(0.5f));
        w.Invoke(nameof(Waiter.Delayed), 0.5f);

        // Twenty frames of 0.1 s make 2 s of real time, well over the 0.5 s asked, while game time
        // gains 2 x 0 = 0.
        host.Step(20);
        Assert.Equal(["real"], w.Events);

        host.Engine.Time.TimeScale = 1f;
        // Six frames give 0.6 s of game time, not exactly 0.5, which leaves room for rounding. The
        // wait and the Invoke have the same length and must finish in the order they were started.
        host.Step(6);
        Assert.Equal(["real", "game", "delayed"], w.Events);
    }

    [Fact]
    public void AHoldStopsGameTimeWhateverTheTimeScaleIsSetToAndReleasesItToTheLastScaleAsked()
    {
        using var host = TestHost.Create(0.1f);
        var w = host.Engine.CreateObject("w").AddComponent<Waiter>();
        host.Step();
        var time = host.Engine.Time;
        time.Held = true;
        // A scale set during a hold must not start time again; it only counts once the hold ends.
        time.TimeScale = 1f;
        w.StartRoutine(w.GameWait(0.5f));
        w.StartRoutine(w.RealWait(0.5f));
        var at = time.Time;

        host.Step(20);
        Assert.Equal(["real"], w.Events);
        Assert.Equal(at, time.Time);
        Assert.Equal(0f, time.FrameDeltaTime);

        time.TimeScale = 0.5f;
        time.Held = false;
        // At half scale six frames add 0.3 s, short of the 0.5 s asked; the next six bring it to
        // 0.6 s.
        host.Step(6);
        Assert.Equal(["real"], w.Events);
        host.Step(6);
        Assert.Equal(["real", "game"], w.Events);
    }

    [Fact]
    public void NextFrameWaitsStepOncePerFrame()
    {
        using var host = TestHost.Create();
        var w = host.Engine.CreateObject("w").AddComponent<Waiter>();
        host.Step();
        var start = host.Engine.Time.FrameCount;
        w.StartRoutine(w.Frames());
        host.Step(5);

        Assert.Equal(3, w.Events.Count);
        // The first step runs at once, like any call; each later one waits for a new frame.
        Assert.Equal(["tick " + start, "tick " + (start + 1), "tick " + (start + 2)], w.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutineStopsWithItsObject(bool destroy)
    {
        using var host = TestHost.Create(0.1f);
        var w = host.Engine.CreateObject("w").AddComponent<Waiter>();
        host.Step();
        var routine = w.StartRoutine(w.GameWait(0.3f));
        // One frame uses 0.1 s of the 0.3 s, so the routine is caught in the middle of its wait.
        host.Step();
        if (destroy)
        {
            w.SceneObject.Destroy();
        }
        else
        {
            w.SceneObject.SetActive(false);
        }

        host.Step(10);
        // After another second of being active the wait must still not finish: switching the
        // object off ends a routine, it does not pause it.
        if (!destroy)
        {
            w.SceneObject.SetActive(true);
            host.Step(10);
        }

        Assert.Empty(w.Events);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void CancelInvokeDropsPendingCalls()
    {
        using var host = TestHost.Create(0.1f);
        var w = host.Engine.CreateObject("w").AddComponent<Waiter>();
        w.Invoke(nameof(Waiter.Delayed), 0.2f);
        Assert.True(w.IsInvoking());
        w.CancelInvoke();
        // Five frames reach 0.5 s, past the 0.2 s delay, so a call that was still pending would
        // show in Events.
        host.Step(5);
        Assert.Empty(w.Events);
    }
}

/*
 * Steps coroutine-style routines and fires timed callbacks for components, all from Run, which is
 * to be called once a frame. Start runs a routine's body to its first wait at once and keeps it
 * only if more is left; Run then resumes it when that wait is over. While Run walks its two main
 * lists, new routines and delays collect in two side lists, which join the main ones at the end.
 * Stopping only marks a routine finished, and Run's sweep takes it out later.
 */
using System.Collections;

namespace Lanesplit.Engine.Core;

/// <summary>Runs timed routines and delayed calls once a frame, after the per-frame step.</summary>
internal sealed class Scheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _started = [];
    private readonly List<DelayedCall> _delays = [];
    private readonly List<DelayedCall> _newDelays = [];
    private bool _running;

    public Scheduler(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Routines that have finished but await the sweep in Run are still counted.
    /// </summary>
    public int RoutineCount => _routines.Count + _started.Count;

    /// <summary>
    /// Starts <paramref name="body"/>; in <paramref name="reuse"/> when that is a finished routine of the same owner
    /// that the scheduler no longer holds, so a routine started again and again allocates nothing.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        Routine r;
        // A finished routine can still sit in a list until the sweep; restarting it then would
        // list it twice and step it twice a frame.
        if (reuse is { IsDone: true, Listed: false } && reuse.Owner == owner)
        {
            reuse.Restart(body);
            r = reuse;
        }
        else
        {
            r = new Routine(owner, body);
        }

        r.StartedFrame = _engine.Time.FrameCount;
        // The caller still gets a routine back, already finished, so it need not handle null.
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Warning($"routine not started: '{owner.SceneObject.Name}' is inactive");
            r.Finish();
            return r;
        }

        if (!Step(r))
        {
            return r;
        }

        (_running ? _started : _routines).Add(r);
        r.Listed = true;
        return r;
    }

    public void Stop(Routine r) => r.Finish();

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Finish();
            }
        }

        foreach (var r in _started)
        {
            if (r.Owner == owner)
            {
                r.Finish();
            }
        }
    }

    /// <summary>
    /// A negative delay counts as zero: -2 asked at time 5 is due at 5. Asked for inside Run, even
    /// a zero delay waits for the next Run.
    /// </summary>
    public void Delay(Component owner, Action action, float seconds) =>
        (_running ? _newDelays : _delays).Add(new DelayedCall(owner, action, _engine.Time.Time + Math.Max(0f, seconds)));

    public void CancelDelays(Component owner)
    {
        _delays.RemoveAll(d => d.Owner == owner);
        _newDelays.RemoveAll(d => d.Owner == owner);
    }

    public bool HasDelays(Component owner) => _delays.Exists(d => d.Owner == owner) || _newDelays.Exists(d => d.Owner == owner);

    public void StopEverythingOf(Component owner)
    {
        StopAll(owner);
        CancelDelays(owner);
    }

    /// <summary>Advances every routine whose wait is over and runs every delayed call that is due.</summary>
    public void Run()
    {
        var time = _engine.Time;
        _running = true;
        try
        {
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                // A routine started this frame already ran to its first wait.
                if (r.IsDone || r.StartedFrame == time.FrameCount || r.IsWaiting(time))
                {
                    continue;
                }

                Step(r);
            }

            // Due calls run in the order they were added, not by due time.
            for (var i = 0; i < _delays.Count; i++)
            {
                var d = _delays[i];
                if (d.Due > time.Time || d.Done)
                {
                    continue;
                }

                // Marked before the call, so an action that throws is spent and does not run again
                // next frame.
                _delays[i] = d with { Done = true };
                // Only a destroyed owner loses its call; an inactive one still gets it.
                if (d.Owner.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    d.Action();
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, $"delayed call on '{d.Owner.SceneObjectOrNull?.Name}'");
                }
            }
        }
        finally
        {
            _running = false;
        }

        _routines.RemoveAll(static r =>
        {
            if (r.IsDone)
            {
                // From here on Start may reuse the routine.
                r.Listed = false;
            }

            return r.IsDone;
        });
        _delays.RemoveAll(static d => d.Done);
        if (_started.Count > 0)
        {
            _routines.AddRange(_started);
            _started.Clear();
        }

        if (_newDelays.Count > 0)
        {
            _delays.AddRange(_newDelays);
            _newDelays.Clear();
        }
    }

    private bool Step(Routine r)
    {
        try
        {
            return r.Advance(_engine.Time);
        }
        catch (Exception e)
        {
            // Finishing it lets the sweep drop it, and the other routines carry on.
            r.Finish();
            _engine.Log.Exception(e, $"routine on '{r.Owner.SceneObjectOrNull?.Name}'");
            return false;
        }
    }

    private readonly record struct DelayedCall(Component Owner, Action Action, double Due, bool Done = false);
}

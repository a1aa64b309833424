using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Game.Flow;

/// <summary>
/// A screen the unattended player knows how to use: the scene puts one up with the buttons it has, and the player
/// asks it, every so often, which button to press next.
/// </summary>
public abstract class AutoplayScreen : Component
{
    /// <summary>Where the presses happen, for the log line ("in the main menu").</summary>
    public abstract string Place { get; }

    /// <summary>The button to press now, or null to wait.</summary>
    public abstract Button? NextTarget(AutoplayPlan plan);

    /// <summary>The player pressed <paramref name="target"/> (a press that this screen proposed).</summary>
    public virtual void Pressed(Button target, AutoplayPlan plan)
    {
    }
}

/// <summary>
/// The unattended player of --autoplay for the whole game. It lives for the whole program and plays whatever screen
/// is up, through the same pointer a player uses: every step is a press and a release on a button, written from the
/// main-thread queue (after the host has read the devices, before the interface reads the input), so the interface
/// routes an ordinary click. A full-screen ad holds the game; the player then waits for its close control and
/// presses it, or watches a rewarded one to the end. The keys of the ride come from <see cref="Platform.Autoplay.AutoRider"/>.
/// </summary>
public sealed class AutoPlayer : Component
{
    private readonly Action _press;
    private readonly Action _release;
    private AutoplayScreen? _screen;
    private Button? _target;
    private Vector2 _at;
    private bool _releasePending;
    private float _waited;
    private FullScreenAd? _ad;
    private float _adWatched;
    private float _adWatchFor;
    private float _adNextTry;

    public AutoPlayer()
    {
        _press = () => Point(down: true);
        _release = () => Point(down: false);
    }

    /// <summary>The choices that outlive a scene.</summary>
    public AutoplayPlan Plan { get; set; } = new();

    /// <summary>Real seconds between presses, so a watcher can follow.</summary>
    public float Interval { get; set; } = 0.6f;

    /// <summary>Presses made so far, ad close controls included.</summary>
    public int Presses { get; private set; }

    /// <summary>The player of the engine, put on it (surviving every scene load) when there is none yet.</summary>
    public static AutoPlayer Ensure(GameEngine engine)
    {
        if (engine.FindObjectOfType<AutoPlayer>() is { } existing)
        {
            return existing;
        }

        var o = engine.CreateObject("AutoPlayer");
        o.SurviveSceneLoads();
        var player = o.AddComponent<AutoPlayer>();
        player.Plan = new AutoplayPlan(engine.Prefs.GetInt(SaveKeys.TotalPlayedCount));
        return player;
    }

    protected override void OnFrame()
    {
        if (_releasePending)
        {
            _releasePending = false;
            Engine.MainThread.Post(_release);
            _waited = 0f;
            return;
        }

        var dt = Engine.Time.UnscaledDeltaTime;
        if (AdNetwork.Find(Engine)?.Showing is { } ad)
        {
            WatchAd(ad, dt);
            return;
        }

        _ad = null;

        // The ad's overlay keeps the input until everything is let go; the interface sees nothing until then.
        if (Engine.Input.IsCaptured)
        {
            return;
        }

        _waited += dt;
        if (_waited < Interval)
        {
            return;
        }

        if (_screen == null || _screen.IsDestroyed || !_screen.IsActiveAndEnabled)
        {
            _screen = Engine.FindObjectOfType<AutoplayScreen>();
            if (_screen == null)
            {
                return;
            }
        }

        var target = _screen.NextTarget(Plan);
        if (target == null || !target.IsInteractable || !target.UiRect.IsLaidOut)
        {
            return;
        }

        Engine.Log.Info($"autoplay: pressing '{target.Name}' {_screen.Place}");
        _screen.Pressed(target, Plan);
        Begin(target, target.UiRect.ScreenRect.Center);
    }

    private void WatchAd(FullScreenAd ad, float dt)
    {
        if (!ReferenceEquals(ad, _ad))
        {
            _ad = ad;
            _adWatched = 0f;
            _adWatchFor = Plan.WatchSeconds(ad.Kind);
            _adNextTry = 0f;
        }

        _adWatched += dt;
        var done = float.IsPositiveInfinity(_adWatchFor) ? ad.CountdownDone : _adWatched >= _adWatchFor;
        if (!done || !ad.CanClose || _adWatched < _adNextTry)
        {
            return;
        }

        Engine.Log.Info($"autoplay: pressing 'X' on the {ad.Kind} ad");
        Begin(null, AdLayout.CloseButton(Engine.ScreenSize).Center);

        // A press that did not take (the ad was not ready for it) is tried again a second later.
        _adNextTry = _adWatched + 1f;
    }

    private void Begin(Button? target, Vector2 at)
    {
        _target = target;
        _at = at;
        Presses++;
        Engine.MainThread.Post(_press);
        _releasePending = true;
    }

    private void Point(bool down)
    {
        // The button is aimed at where it stands now: it may have slid a little since the press was planned.
        if (_target is { IsDestroyed: false } target && target.UiRect.IsLaidOut)
        {
            _at = target.UiRect.ScreenRect.Center;
        }

        Engine.Input.PointerPosition = _at;
        Engine.Input.SetPointer(down);
    }
}

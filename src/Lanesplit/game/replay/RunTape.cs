using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Game.Replay;

/// <summary>
/// What a run needs to be ridden again: its seed, the input the bike took on each physics step, and the outcome of
/// every rule that waits on real time (whether and on which step the continue offer opened, and whether it was
/// taken). Every run of a gameplay scene records onto it; a replay plays it back instead, and then no input of the
/// player's reaches the bike. Steps count from the building of the run's scene, so they match at any frame rate.
/// The buffer is made once, big enough for an hour's riding, so recording costs nothing on a riding frame.
/// </summary>
public sealed class RunTape : IRideInputTape
{
    /// <summary>An hour of physics steps; a longer run keeps riding and is recorded without its replay.</summary>
    public const int MaxSteps = 180_000;

    public const int MaxEvents = 512;

    private readonly GameEngine _engine;
    private TapeFrame[]? _frames;
    private readonly TapeEvent[] _events = new TapeEvent[MaxEvents];
    private int _count;
    private int _eventCount;
    private bool _overflow;
    private long _base;
    private ReplayData? _playing;
    private int _nextEvent;
    private ChaseCamera? _camera;
    private int _lastView = -1;
    private bool _startHeld;

    private RunTape(GameEngine engine) => _engine = engine;

    public bool Recording { get; private set; }

    public bool Playing => _playing != null;

    /// <summary>The running run's seed.</summary>
    public int Seed { get; private set; }

    /// <summary>Physics steps since the run's scene was built.</summary>
    public int Step => (int)Math.Clamp(_engine.Time.PhysicsSteps - _base, 0, int.MaxValue);

    /// <summary>Steps the replay being played lasts; 0 when none plays.</summary>
    public int PlayingSteps => _playing?.Steps ?? 0;

    public static RunTape Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<RunTape>() is { } tape)
        {
            return tape;
        }

        tape = new RunTape(engine);
        engine.Services.Set(tape);
        return tape;
    }

    /// <summary>
    /// Starts the run of a gameplay scene being built: the replay waiting to be watched, if any, or a new run with a
    /// seed drawn from the engine's source. Seeds the run's random sources either way. Call it before the scene
    /// makes its road and traffic.
    /// </summary>
    public int BeginRun(ChaseCamera? camera)
    {
        EndRun();
        _camera = camera;
        _base = _engine.Time.PhysicsSteps;
        _lastView = -1;
        _eventCount = 0;
        _nextEvent = 0;
        _overflow = false;
        _startHeld = true;
        var watch = ReplaySession.Of(_engine);
        if (watch is { Started: false })
        {
            watch.Started = true;
            _playing = watch.Data;
            Seed = watch.Record.Seed;
        }
        else
        {
            Recording = true;
            Seed = _engine.Random.Next();
            _frames ??= new TapeFrame[MaxSteps];
            Array.Clear(_frames, 0, _count);
        }

        _count = 0;
        UpdateLimit();
        RunRandom.Begin(_engine, Seed);
        return Seed;
    }

    /// <summary>
    /// Lets the physics steps of the run begin. They wait from the scene's building until the player's vehicle has
    /// had its first frame: otherwise a frame long enough to hold a step (a slow frame rate, time owed from the
    /// frames before) would move the vehicle before it rides, and the run would start differently.
    /// </summary>
    public void StartRiding()
    {
        if (_startHeld)
        {
            _startHeld = false;
            UpdateLimit();
        }
    }

    /// <summary>The run's scene is going: nothing more is recorded or played.</summary>
    public void EndRun()
    {
        Recording = false;
        _playing = null;
        _camera = null;
        _startHeld = false;
        _engine.Time.StepLimit = long.MaxValue;
    }

    public BikeInput Pass(BikeInput given, ref bool highBeam)
    {
        var step = Step;
        if (_playing is { } replay)
        {
            var f = step < replay.Frames.Length ? replay.Frames[step] : default;
            highBeam = f.HighBeam;
            if (f.View != _lastView)
            {
                _lastView = f.View;
                if (_camera != null && _lastView != _camera.View)
                {
                    _camera.View = _lastView;
                }
            }

            return ToInput(f);
        }

        if (!Recording || _frames == null)
        {
            return given;
        }

        if (step >= MaxSteps)
        {
            _overflow = true;
            return given;
        }

        var view = _camera?.View ?? 0;
        var kept = Quantize(given, highBeam, view, (byte)(_frames[step].Flags & TapeFrame.CompleteFlag));
        _frames[step] = kept;
        _count = Math.Max(_count, step + 1);
        highBeam = kept.HighBeam;
        return ToInput(kept);
    }

    /// <summary>Whether the level is completed on this step: the tester's key pressed now, or as the recorded run had it.</summary>
    public bool CompleteLevel(bool asked)
    {
        var step = Step;
        if (_playing is { } replay)
        {
            return step < replay.Frames.Length && replay.Frames[step].Complete;
        }

        if (asked && Recording && _frames != null && step < MaxSteps)
        {
            var f = _frames[step];
            _frames[step] = f with { Flags = (byte)(f.Flags | TapeFrame.CompleteFlag) };
            _count = Math.Max(_count, step + 1);
        }

        return asked;
    }

    /// <summary>The continue offer opens now.</summary>
    public void NoteOffer() => Note(TapeEventKind.OfferOpened);

    /// <summary>The open offer was taken.</summary>
    public void NoteContinue() => Note(TapeEventKind.Continued);

    /// <summary>Whether the replay has reached the step on which the recorded run's continue offer opened.</summary>
    public bool OfferDue =>
        _playing is { } replay && _nextEvent < replay.Events.Length
        && replay.Events[_nextEvent].Kind == TapeEventKind.OfferOpened && Step >= replay.Events[_nextEvent].Step;

    /// <summary>Answers the open offer as the recorded player did: takes it (without an advertisement) or declines it.</summary>
    public void AnswerOffer()
    {
        if (_playing is not { } replay || !OfferDue)
        {
            return;
        }

        _nextEvent++;
        var taken = _nextEvent < replay.Events.Length && replay.Events[_nextEvent].Kind == TapeEventKind.Continued;
        var controller = TZ_GamePlayHandler.Instance;
        if (taken)
        {
            _nextEvent++;
            UpdateLimit();
            controller?.ContinueRun();
        }
        else
        {
            UpdateLimit();
            controller?.AgainLevelStart_NO();
        }
    }

    /// <summary>
    /// Drops the next event of a replay that has gone its own way (an offer due with no crash to open it), so the
    /// playback is not held at that step for ever.
    /// </summary>
    public void SkipEvent()
    {
        if (_playing is { } replay && _nextEvent < replay.Events.Length)
        {
            // An offer goes with its answer: a continue left behind would hold up the next offer for ever.
            _nextEvent++;
            if (_nextEvent < replay.Events.Length && replay.Events[_nextEvent].Kind == TapeEventKind.Continued)
            {
                _nextEvent++;
            }

            UpdateLimit();
        }
    }

    /// <summary>The recorded run's replay field, or null when it outgrew the tape (or nothing was recorded).</summary>
    public string? Encode()
    {
        if (_frames == null || _overflow || Playing)
        {
            return null;
        }

        return ReplayCodec.Encode(_frames.AsSpan(0, _count), _events.AsSpan(0, _eventCount));
    }

    /// <summary>The input a bike takes, kept to the steps a replay can hold, so the recorded run rides what its replay will.</summary>
    public static TapeFrame Quantize(BikeInput input, bool highBeam, int view, byte flags = 0)
    {
        var c = input.Clamped();
        var f = flags | (highBeam ? TapeFrame.HighBeamFlag : 0) | ((view & 3) << TapeFrame.ViewShift);
        return new TapeFrame(
            (sbyte)MathF.Round(c.Steer * 127f),
            (byte)MathF.Round(c.Throttle * 255f),
            (byte)MathF.Round(c.Brake * 255f),
            (byte)f);
    }

    public static BikeInput ToInput(TapeFrame f) => new(f.Throttle / 255f, f.Brake / 255f, f.Steer / 127f);

    private void Note(TapeEventKind kind)
    {
        if (!Recording)
        {
            return;
        }

        if (_eventCount == MaxEvents)
        {
            _overflow = true;
            return;
        }

        _events[_eventCount++] = new TapeEvent(Step, kind);
        _count = Math.Max(_count, Step);
    }

    // A replay must stop on the very step its recorded offer opened, however many steps a frame holds.
    private void UpdateLimit()
    {
        var replay = _playing;
        _engine.Time.StepLimit = _startHeld ? _base : replay != null && _nextEvent < replay.Events.Length && replay.Events[_nextEvent].Kind == TapeEventKind.OfferOpened
            ? _base + replay.Events[_nextEvent].Step
            : long.MaxValue;
    }
}

namespace Lanesplit.Game.Replay;

/// <summary>What a run's player did that can change the run, besides the input of each step.</summary>
public enum TapeEventKind : byte
{
    /// <summary>The continue offer opened after a crash (the game stood still from this step).</summary>
    OfferOpened = 1,

    /// <summary>The offer was taken and the run went on; an offer without one was declined or ran out.</summary>
    Continued = 2,
}

/// <summary>One event, at the run's physics step it happened before.</summary>
public readonly record struct TapeEvent(int Step, TapeEventKind Kind);

/// <summary>
/// One physics step of the rider's input as the bike took it: steering in 1/127ths, throttle and brake in 1/255ths,
/// and a set of flags (high beam, the tester's complete-level key, the camera view).
/// </summary>
public readonly record struct TapeFrame(sbyte Steer, byte Throttle, byte Brake, byte Flags)
{
    public const byte HighBeamFlag = 1;
    public const byte CompleteFlag = 2;
    public const int ViewShift = 2;
    public const byte ViewMask = 3 << ViewShift;

    public bool HighBeam => (Flags & HighBeamFlag) != 0;

    public bool Complete => (Flags & CompleteFlag) != 0;

    public int View => (Flags & ViewMask) >> ViewShift;
}

/// <summary>A decoded replay: the input of every step of the run and its events, oldest first.</summary>
public sealed class ReplayData
{
    public ReplayData(TapeFrame[] frames, TapeEvent[] events)
    {
        Frames = frames;
        Events = events;
    }

    public TapeFrame[] Frames { get; }

    public TapeEvent[] Events { get; }

    /// <summary>Physics steps the recorded run lasted, from its scene's start to the end of its record.</summary>
    public int Steps => Frames.Length;
}

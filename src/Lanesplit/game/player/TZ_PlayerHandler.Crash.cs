using System.Collections;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Replay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui;

namespace Lanesplit.Game.Player;

/// <summary>
/// Crashes: which collisions count, and what a crash does. Outside the bomb mode a hard hit on traffic freezes the
/// vehicle, plays the crash picture, sound and camera shake, and 1.5 real seconds later opens the continue offer.
/// In the bomb mode it only wears the bomb down. Any hard hit breaks the near-miss chain.
/// </summary>
public sealed partial class TZ_PlayerHandler
{
    /// <summary>Real seconds between a crash and the continue offer.</summary>
    public const float CrashToOffer = 1.5f;

    private static readonly WaitForRealSeconds s_crashToOffer = new(CrashToOffer);

    private OfferAfterCrash? _offerAfterCrash;
    private Routine? _offerRoutine;

    /// <summary>
    /// Waits in real time, so the offer opens even if the game was paused meanwhile, then opens it. The same wait
    /// serves every crash of the run, so a crash allocates nothing. A replay has no real time to wait for: it opens
    /// the offer on the physics step the recorded run did, and answers it as the player did.
    /// </summary>
    public IEnumerator DelayAfterCrash()
    {
        if (RunTape.Of(Engine).Playing)
        {
            return ReplayedOffer();
        }

        _offerAfterCrash ??= new OfferAfterCrash(this);
        _offerAfterCrash.Reset();
        return _offerAfterCrash;
    }

    private IEnumerator ReplayedOffer()
    {
        var tape = RunTape.Of(Engine);
        while (!gameOver && !tape.OfferDue)
        {
            yield return null;
        }

        if (gameOver)
        {
            yield break;
        }

        RewardedPanalEnable();
        tape.AnswerOffer();
    }

    /// <summary>Stops the game and shows the continue offer instead of the dashboard.</summary>
    public void RewardedPanalEnable()
    {
        // A time-attack clock can run out while the crash plays; an offer to continue a finished run would strand it.
        if (gameOver)
        {
            return;
        }

        var controller = TZ_GamePlayHandler.Instance;
        RunTape.Of(Engine).NoteOffer();
        Engine.Time.TimeScale = 0f;
        controller?.gameplayCanvas?.SceneObject.SetActive(false);
        AudioManager.instance?.PanalSwitch();
        controller?.rewardedPanal?.SetActive(true);
    }

    /// <summary>At the finish: freezes the vehicle after <paramref name="delayTime"/> game seconds.</summary>
    public IEnumerator DelayForPlayerStop_Gamplay(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        Freeze();
    }

    /// <summary>At the finish: freezes the vehicle and stops the chase camera where it is, after <paramref name="delayTime"/> game seconds.</summary>
    public IEnumerator DelayForCameraStop_Gamplay(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        Freeze();
        var chase = tZ_CarCamera_Animator?.GetComponent<ChaseCamera>();
        if (chase != null)
        {
            chase.Enabled = false;
        }
    }

    /// <summary>Whether a collision is hard enough to crash: its impact, with the part along the vehicle's up axis taken out, reaches M.</summary>
    public static bool IsHardCollision(Vector3 relativeVelocity, Vector3 firstNormal, Vector3 lastNormal, Vector3 up, float minimumCollision)
    {
        var k = 1f - (MathF.Abs(Vector3.Dot(up, lastNormal)) + MathF.Abs(Vector3.Dot(up, firstNormal)));
        var w = k * relativeVelocity;
        var length = w.Length();
        var direction = length > 0.00001f ? w / length : Vector3.Zero;
        return length * MathF.Abs(Vector3.Dot(lastNormal, direction)) >= minimumCollision
            || length * MathF.Abs(Vector3.Dot(firstNormal, direction)) >= minimumCollision;
    }

    protected override void OnCollision(Collision collision)
    {
        // A run that has ended (the finish key, the clock, a declined offer) stays ended as it was: the bike rolling
        // on into the stopped traffic behind the results must not turn a time-up into a crash.
        var count = collision.ContactCount;
        if (count == 0 || gameOver)
        {
            return;
        }

        var props = SharedProperties.Of(Engine);
        var v = collision.RelativeVelocity;
        if (!IsHardCollision(v, collision.GetContact(0).Normal, collision.GetContact(count - 1).Normal, Transform.Up, props.minimumCollisionForGameOver))
        {
            return;
        }

        combo = 0;

        // An exact match: a traffic mask holding more than one layer never matches, so nothing crashes.
        if ((1 << collision.SceneObject.Layer) != props.trafficCarsLayer)
        {
            return;
        }

        var controller = TZ_GamePlayHandler.Instance;
        if (controller != null && controller.mode == Mode.Bomb)
        {
            bombHealth -= 0.5f * v.Length();
            return;
        }

        Crash(controller);
    }

    /// <summary>A slide on the wet road that went too far: outside the bomb mode it ends as a crash does.</summary>
    private void OnSlideLost(VehicleController vehicle)
    {
        if (gameOver)
        {
            return;
        }

        combo = 0;
        var controller = TZ_GamePlayHandler.Instance;
        if (controller != null && controller.mode == Mode.Bomb)
        {
            // The bomb takes it as a hard knock, and the rider picks the bike up and rides on.
            bombHealth -= 0.5f * vehicle.ForwardSpeed;
            vehicle.SetForwardSpeed(vehicle.ForwardSpeed * 0.6f);
            return;
        }

        Crash(controller);
    }

    /// <summary>Freezes the vehicle, plays the crash picture, sound and camera shake once, and opens the offer after the wait.</summary>
    private void Crash(TZ_GamePlayHandler? controller)
    {
        var chase = tZ_CarCamera_Animator?.GetComponent<ChaseCamera>();
        Freeze();
        if (!isCrashedAnimPlayed)
        {
            controller?.crashPng?.SetActive(true);
            isCrashedAnimPlayed = true;
            AudioManager.instance?.CrashSound();
            tZ_CarCamera_Animator?.SetTrigger(AnimatorClips.Crashed);
            _offerRoutine = StartRoutine(DelayAfterCrash(), _offerRoutine);
        }

        if (chase != null)
        {
            chase.GameOver = true;
        }
    }

    private void Freeze()
    {
        if (rigid != null)
        {
            rigid.IsKinematic = true;
        }
    }

    /// <summary>Makes what a crash starts while the scene loads: the wait for the offer and the routine it runs in.</summary>
    private void PrepareCrash()
    {
        _offerAfterCrash = new OfferAfterCrash(this);
        _offerRoutine = PrepareRoutine();
    }

    /// <summary>The wait between a crash and its offer, written out so that it can be run again.</summary>
    private sealed class OfferAfterCrash(TZ_PlayerHandler player) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = s_crashToOffer;
                    return true;
                case 1:
                    Current = null;
                    player.RewardedPanalEnable();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }
}

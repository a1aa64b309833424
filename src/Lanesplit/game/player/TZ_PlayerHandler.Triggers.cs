using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Template;
using Lanesplit.Ui;

namespace Lanesplit.Game.Player;

/// <summary>
/// The track's trigger volumes, told apart by tag: checkpoint gates, coins, gems and the generator volumes that place
/// the level's landmark and then the roadside ahead; and the level's completion. The road pool tags its volumes.
/// </summary>
public sealed partial class TZ_PlayerHandler
{
    /// <summary>
    /// Seconds a checkpoint gate adds to the clock in time attack. The level times alone ask for more than the fastest
    /// bike's top speed; with the gates every 500 m the fastest bike fully upgraded finishes every level with time to
    /// spare and a stock mid-priced bike just makes the first one.
    /// </summary>
    public const float CheckPointBonusSeconds = 3f;

    /// <summary>Game seconds a handled checkpoint, coin or generator volume stays hidden.</summary>
    public const float RearmDelay = 0.5f;

    private readonly List<HiddenVolume> _hidden = new(32);
    private readonly List<SceneObject> _gems = new(16);

    /// <summary>Completes the level: unlocks the next one where the mode has levels, then ends the run.</summary>
    public void CheckForComplete()
    {
        TZ_GamePlayHandler.Instance?.LevelUnlocked();
        OnGameOver(0f);
    }

    /// <summary>Hides a passed checkpoint gate for half a second of game time, then arms it again.</summary>
    public void DelayForCheckPoint(SceneObject other) => Hide(other, RoadPool.CheckPointTag);

    /// <summary>Hides a coin or generator volume for half a second of game time, then arms it again with its own tag.</summary>
    public void Delay(SceneObject other, string tagWhenEntered) => Hide(other, tagWhenEntered);

    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.SceneObject;

        // The tag is read afresh for each test: a volume handled by one test no longer carries its tag for the next.
        if (volume.CompareTag(RoadPool.CheckPointTag))
        {
            AudioManager.instance?.Check_Point_TriggerSound();
            volume.Tag = SceneObject.Untagged;
            DelayForCheckPoint(volume);
            AddCheckPointTime();
        }

        // Once the run has ended its numbers stand: the bike rolling on behind the results takes nothing more, which
        // keeps the record the same however long the results take to come up.
        if (volume.CompareTag(RoadPool.CoinTag) && !gameOver)
        {
            AudioManager.instance?.CoinSound();
            volume.Tag = SceneObject.Untagged;
            TZ_UIDashboardDisplay.Live?.IncreaseCoinScore(coinValue);
            Delay(volume, RoadPool.CoinTag);
        }

        if (volume.CompareTag(RoadPool.GemTag) && !gameOver)
        {
            AudioManager.instance?.CoinSound();

            // One gem taken makes every gem of the scene vanish for good.
            _gems.Clear();
            Engine.FindObjectsWithTag(RoadPool.GemTag, _gems);
            for (var i = 0; i < _gems.Count; i++)
            {
                _gems[i].SetActive(false);
            }

            _gems.Clear();
            var dashboard = TZ_UIDashboardDisplay.Live;
            if (dashboard != null)
            {
                dashboard.gemsScore++;
            }
        }

        if (volume.CompareTag(Generator.GeneratorTag))
        {
            Delay(volume, Generator.GeneratorTag);
            var generator = volume.GetComponent<Generator>();
            if (generator != null)
            {
                PlaceRoadside(generator);
            }
        }
    }

    /// <summary>A gate passed in a time-attack run that is going adds its seconds to the clock, and says so.</summary>
    private void AddCheckPointTime()
    {
        if (gameOver || !gameStarted || TZ_GamePlayHandler.Instance?.mode != Mode.TimeAttack)
        {
            return;
        }

        timeLeft += CheckPointBonusSeconds;
        TZ_UIDashboardDisplay.Live?.ShowTimeBonus(CheckPointBonusSeconds);
    }

    /// <summary>The first generator of a run places the level's landmark; every later one moves the roadside piece ahead.</summary>
    private void PlaceRoadside(Generator g)
    {
        if (g.bridgePos != null)
        {
            g.iconicPos = g.bridgePos;
            g.bridgePos = null;
        }

        if (iconicDone)
        {
            if (g.continousPatch != null && g.continousSpaenPoint != null)
            {
                g.continousPatch.Transform.SetPositionAndRotation(g.continousSpaenPoint.Position, g.continousSpaenPoint.Rotation);
                g.continousPatch.SetActive(true);
            }

            return;
        }

        if (g.levelNo < 0 || g.levelNo >= g.iconicPatch.Count || g.iconicPos == null)
        {
            return;
        }

        var patch = g.iconicPatch[g.levelNo];
        patch.Transform.SetPositionAndRotation(g.iconicPos.Position, g.iconicPos.Rotation);
        patch.SetActive(true);
        iconicDone = true;
    }

    // Pickups come every second or so; a fixed list of hidden volumes re-armed from the physics step keeps them from
    // allocating a routine each.
    private void Hide(SceneObject volume, string tag)
    {
        volume.SetActive(false);
        _hidden.Add(new HiddenVolume(volume, tag, Engine.Time.PhysicsSteps + RearmSteps));
    }

    private void RearmHiddenVolumes()
    {
        if (_hidden.Count == 0)
        {
            return;
        }

        var now = Engine.Time.PhysicsSteps;
        for (var i = _hidden.Count - 1; i >= 0; i--)
        {
            var h = _hidden[i];
            if (now < h.WakeAt)
            {
                continue;
            }

            _hidden.RemoveAt(i);
            if (!h.Volume.IsDestroyed)
            {
                h.Volume.SetActive(true);
                h.Volume.Tag = h.Tag;
            }
        }
    }

    // Counted in physics steps, which every frame rate shares, so a volume wakes on the same step of every replay.
    private long RearmSteps => (long)MathF.Ceiling(RearmDelay / Engine.Time.FixedDeltaTime);

    private readonly record struct HiddenVolume(SceneObject Volume, string Tag, long WakeAt);
}

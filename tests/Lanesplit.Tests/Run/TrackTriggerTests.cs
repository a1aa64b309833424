/*
 * Puts trigger volumes in the way of a running bike and checks what each tag does: pay, chime,
 * hide, or place scenery. A volume is created on the bike or 400 m ahead of it, and the host must
 * be stepped before any effect can be read. Volumes that come back do so after about half a
 * second, so the tests either move them away first or wait for the tag to return before using them
 * again.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Run;

/// <summary>Trigger volumes the bike rides through: coins, checkpoints, gems and the roadside generators.</summary>
[Collection("Game")]
public sealed class TrackTriggerTests
{
    [Fact]
    public void A_coin_pays_its_value_hides_for_half_a_second_and_comes_back_as_a_coin()
    {
        using var f = CrashTests.Running();
        var coins = f.Dashboard.coinScore;
        // Counts are taken beforehand and compared as differences, so coins or sounds from the
        // start of the run do not matter.
        var played = f.Engine.Audio.Recorder!.CountPlayed("Coin");
        var coin = Volume(f, "Coin");
        f.Host.Step(2);
        Assert.Equal(coins + GameplayScene.CoinValue, f.Dashboard.coinScore);
        Assert.Equal(played + 1, f.Engine.Audio.Recorder.CountPlayed("Coin"));
        Assert.False(coin.ActiveSelf);
        // While hidden the coin also loses its tag, and it gets both back together after the wait.
        Assert.Equal("Untagged", coin.Tag);

        // Moved out of the bike's way, so that it is not taken again as soon as it is back.
        coin.Transform.Position += new Vector3(0f, 0f, 400f);
        // Half a second with a small margin; a shorter wait would look while the coin is still
        // hidden.
        f.Host.RunFor(0.55f);
        Assert.True(coin.ActiveSelf);
        Assert.Equal("Coin", coin.Tag);
    }

    [Fact]
    public void A_gate_passed_twice_within_half_a_second_chimes_once()
    {
        using var f = CrashTests.Running();
        var gate = Volume(f, "CheckPoint");
        f.Host.Step(2);
        // Switches the gate back on by hand with the bike still near it, which forces a second
        // pass before the half second is over.
        gate.SetActive(true);
        f.Host.Step(2);
        // The total is checked after both passes, so a chime from either the first or the second
        // alone gives 1 and a repeat gives 2.
        Assert.Equal(1, f.Engine.Audio.Recorder!.CountPlayed("Checkpoint"));
        f.Host.RunFor(0.6f);
        Assert.Equal("CheckPoint", gate.Tag);
    }

    [Fact]
    public void One_gem_hides_every_gem_and_counts_one()
    {
        using var f = CrashTests.Running();
        var gems = f.Dashboard.gemsScore;
        // This gem is 400 m ahead, out of the bike's reach, so it can only be hidden by the other
        // one being taken.
        var far = Volume(f, "Gems", new Vector3(0f, 0f, 400f));
        Volume(f, "Gems");
        f.Host.Step(2);
        Assert.Equal(gems + 1, f.Dashboard.gemsScore);
        Assert.False(far.ActiveSelf);
        // Twice the half second after which a coin returns, to show that gems stay hidden.
        f.Host.RunFor(1f);
        Assert.False(far.ActiveSelf);
    }

    [Fact]
    public void The_first_generator_places_the_landmark_and_later_ones_the_roadside()
    {
        using var f = CrashTests.Running();
        // Cleared so that the next generator counts as the first one, whatever the run has already
        // passed.
        f.Player.iconicDone = false;
        var (generator, landmarks, roadside) = Generator(f, levelNo: 3, bridge: true);
        // Read before the bike meets the volume, because the generator sets bridgePos to null once
        // it has used it.
        var bridgeAt = generator.bridgePos!.Position;
        f.Host.Step(2);
        Assert.True(f.Player.iconicDone);
        Assert.True(landmarks[3].ActiveSelf);
        // The landmark's index is the level number itself, and with a bridge point given it stands
        // there, not at iconicPos.
        Assert.Equal(bridgeAt, landmarks[3].Transform.Position);
        Assert.Null(generator.bridgePos);
        Assert.False(roadside.ActiveSelf);

        // The generator must have its tag back before it is moved onto the bike, or the second
        // pass would not count as a generator.
        f.Host.RunFor(0.6f);
        Assert.Equal("Generator", generator.SceneObject.Tag);
        generator.SceneObject.Transform.Position = f.Player.Transform.Position;
        f.Host.Step(3);
        Assert.True(roadside.ActiveSelf);
        Assert.Equal(generator.continousSpaenPoint!.Position, roadside.Transform.Position);
    }

    private static SceneObject Volume(RunFixture f, string tag, Vector3? offset = null)
    {
        var o = f.Engine.CreateObject(tag + " Volume");
        o.Tag = tag;
        o.Layer = Layers.Triggers;
        o.Transform.Position = f.Player.Transform.Position + (offset ?? Vector3.Zero);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        return o;
    }

    private static (Generator Generator, List<SceneObject> Landmarks, SceneObject Roadside) Generator(RunFixture f, int levelNo, bool bridge)
    {
        // Created far ahead so the bike cannot trigger it while its fields are still empty; it is
        // moved onto the bike as the last step.
        var volume = Volume(f, "Generator", new Vector3(0f, 0f, 400f));
        var g = volume.AddComponent<Generator>();
        var landmarks = new List<SceneObject>();
        // Ten landmarks give indexes 0 to 9, so the levelNo passed in must lie in that range.
        for (var i = 0; i < 10; i++)
        {
            var l = f.Engine.CreateObject("Landmark " + i);
            l.SetActive(false);
            landmarks.Add(l);
        }

        var roadside = f.Engine.CreateObject("Roadside");
        roadside.SetActive(false);
        g.iconicPatch = landmarks;
        g.continousPatch = roadside;
        // The three points lie at different places, so a landmark or roadside put at the wrong one
        // fails the position check.
        g.iconicPos = Point(f, "Landmark Point", new Vector3(30f, 0f, 200f));
        g.continousSpaenPoint = Point(f, "Roadside Point", new Vector3(-30f, 0f, 300f));
        g.bridgePos = bridge ? Point(f, "Bridge Point", new Vector3(0f, 0f, 250f)) : null;
        f.Host.Step();
        // Assigned after a step with the component in the scene, so the test's number is the last
        // one written before the bike meets the volume.
        g.levelNo = levelNo;
        volume.Transform.Position = f.Player.Transform.Position;
        return (g, landmarks, roadside);
    }

    private static Transform Point(RunFixture f, string name, Vector3 at)
    {
        var o = f.Engine.CreateObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }
}

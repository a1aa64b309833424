/*
 * Checks two pieces of the road world: an explosion that must destroy its own object once its time
 * is up, and a generator that must put out either the landmark or the repeating roadside piece.
 * The generator test stores the level and begins a session before loading, then activates the
 * first section's volume and steps again before it reads the generator's fields.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

public sealed class ExplosionAndGeneratorTests
{
    [Fact]
    public void The_explosion_burns_out_and_removes_itself()
    {
        using var host = WorldFixture.Host();
        WorldFixture.Load(host, _ => { });
        var fx = host.Engine.Instantiate(SharedProperties.Default.explosionEffect, new Vector3(0, 0, 50), Quaternion.Identity);
        var effect = fx.GetComponent<ExplosionEffect>()!;

        host.RunFor(effect.Duration * 0.25f);
        Assert.False(fx.IsDestroyed);
        // Together with the quarter already run this makes 1.25 durations, so the end is passed
        // with a margin.
        host.RunFor(effect.Duration);
        Assert.True(fx.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_generator_places_the_levels_landmark_once_then_the_roadside_piece(bool iconicDone, bool bridge)
    {
        using var host = WorldFixture.Host();
        // Stored level 3 becomes levelNo 2, the index into iconicPatch checked below.
        host.Engine.Prefs.SetInt("CurrentLevelNo", 3);
        RaceSession.Begin(host.Engine, new TestSession());
        RoadPool? road = null;
        WorldFixture.Load(host, e => road = RoadPool.Create(e, bridge ? RoadLayout.Bridge : RoadLayout.Simple));
        host.Step();
        var volume = FirstGenerator(road!);
        volume.SetActive(true);
        host.Step();
        var g = volume.GetComponent<Generator>()!;
        Assert.Equal(2, g.levelNo);
        // Read before PlaceNext, because bridgePos is null afterwards.
        var landmarkAt = (bridge ? g.bridgePos! : g.iconicPos!).Position;

        var done = g.PlaceNext(iconicDone);

        Assert.True(done);
        Assert.Null(g.bridgePos);
        if (iconicDone)
        {
            // With the landmark already done, the repeating piece goes to its own point and the
            // landmark stays hidden.
            Assert.True(g.continousPatch!.ActiveSelf);
            Assert.Equal(g.continousSpaenPoint!.Position, g.continousPatch.Transform.Position);
            Assert.False(g.iconicPatch[2].ActiveSelf);
        }
        else
        {
            Assert.True(g.iconicPatch[2].ActiveSelf);
            Assert.Equal(landmarkAt, g.iconicPatch[2].Transform.Position);
            Assert.False(g.continousPatch!.ActiveSelf);
        }
    }

    private static SceneObject FirstGenerator(RoadPool road)
    {
        foreach (var s in road.Sections)
        {
            return s.GeneratorVolume!;
        }

        throw new InvalidOperationException("no sections");
    }
}

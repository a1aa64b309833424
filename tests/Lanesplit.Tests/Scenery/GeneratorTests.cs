/*
 * Calls Generator.PlaceNext directly in a scene of empty objects and checks which piece becomes
 * active and where it lands. Build stores the level number in the preferences, fills the volume's
 * fields with inactive pieces and markers, and steps one frame so that the generator is set up
 * before a test uses it. The flag that PlaceNext returns is passed into the next call, which is
 * how a test moves on from the landmark to the roadside piece.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;
using Lanesplit.Tests.Template;

namespace Lanesplit.Tests.Scenery;

/// <summary>
/// The generator volume's pieces as a passing vehicle places them: the level's landmark once, then the repeating
/// roadside piece ahead each time. A small scene of empty markers stands in for the road.
/// </summary>
[Collection("Game")]
public sealed class GeneratorTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_first_pass_places_the_levels_landmark_and_later_ones_move_the_roadside_piece_ahead(int level)
    {
        using var host = WorldFixture.Host();
        var g = Build(host, level, bridge: false);
        // Level numbers count from 1 and the landmark list from 0, so level 3 gives levelNo 2 and
        // uses iconicPatch[2].
        Assert.Equal(level - 1, g.levelNo);
        var landmark = g.iconicPatch[level - 1];

        var placed = g.PlaceNext(iconicDone: false);

        Assert.True(placed);
        Assert.True(landmark.ActiveSelf);
        Assert.Equal(g.iconicPos!.Position, landmark.Transform.Position);
        Assert.Equal(g.iconicPos.Rotation, landmark.Transform.Rotation);
        Assert.Single(g.iconicPatch, p => p.ActiveSelf);
        Assert.False(g.continousPatch!.ActiveSelf);

        for (var pass = 1; pass <= 2; pass++)
        {
            // The spawn point is moved by hand to z 300 and then 600. The one roadside piece must
            // follow it each time, while the landmark stays where the first pass put it.
            g.continousSpaenPoint!.Position = new Vector3(-17f, 0f, 300f * pass);

            placed = g.PlaceNext(placed);

            Assert.True(placed);
            Assert.True(g.continousPatch.ActiveSelf);
            Assert.Equal(g.continousSpaenPoint.Position, g.continousPatch.Transform.Position);
            Assert.Equal(g.iconicPos.Position, landmark.Transform.Position);
        }
    }

    [Fact]
    public void A_bridge_position_takes_the_landmark_once_and_is_then_cleared()
    {
        using var host = WorldFixture.Host();
        var g = Build(host, 2, bridge: true);
        // The reference is kept before the call because PlaceNext hands this transform to
        // iconicPos and sets bridgePos to null.
        var bridge = g.bridgePos!;

        g.PlaceNext(iconicDone: false);

        Assert.Null(g.bridgePos);
        Assert.Same(bridge, g.iconicPos);
        Assert.Equal(bridge.Position, g.iconicPatch[1].Transform.Position);
        Assert.Equal(bridge.Rotation, g.iconicPatch[1].Transform.Rotation);
    }

    /// <summary>A level number with no landmark entry places nothing and leaves the run's flag as it was.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void A_level_without_a_landmark_places_nothing(int level)
    {
        using var host = WorldFixture.Host();
        // Level 0 would give index -1 and level 11 index 10, both outside the landmark list, so
        // neither may reach an element of it.
        var g = Build(host, level, bridge: false);

        Assert.False(g.PlaceNext(iconicDone: false));

        Assert.DoesNotContain(g.iconicPatch, p => p.ActiveSelf);
        Assert.False(g.continousPatch!.ActiveSelf);
        Assert.Equal(0, host.Engine.Log.ExceptionCount);
    }

    private static Generator Build(GameHarness host, int level, bool bridge)
    {
        // The level has to be stored before the scene loads, since the generator takes it from the
        // preferences when it starts.
        host.Engine.Prefs.SetInt("CurrentLevelNo", level);
        Generator? g = null;
        WorldFixture.Load(host, e =>
        {
            var volume = e.CreateObject("Generator");
            volume.Tag = Generator.GeneratorTag;
            volume.Transform.Position = new Vector3(0f, 3f, 510f);
            g = volume.AddComponent<Generator>();
            for (var i = 0; i < Landmarks.LevelCount; i++)
            {
                var piece = e.CreateObject("Landmark " + (i + 1));
                // Each piece begins switched off, so an active one later can only be the work of
                // PlaceNext.
                piece.SetActive(false);
                g.iconicPatch.Add(piece);
            }

            g.continousPatch = e.CreateObject("Roadside");
            g.continousPatch.SetActive(false);
            // Markers are children of the volume at (0, 3, 510), so this local offset lies at (95,
            // 0, 830) in the world.
            g.iconicPos = Marker(volume, "IconicPos", new Vector3(95f, -3f, 320f), 0.3f);
            g.continousSpaenPoint = Marker(volume, "ContinousSpawnPoint", new Vector3(-17f, -3f, 240f), 0f);
            if (bridge)
            {
                g.bridgePos = Marker(volume, "BridgePos", new Vector3(140f, -16.5f, 360f), -0.5f);
            }
        });
        host.Step();
        return g!;
    }

    private static Transform Marker(SceneObject parent, string name, Vector3 at, float yaw)
    {
        var o = parent.Engine.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        return o.Transform;
    }
}

/*
 * Checks that My_LevelGen switches on its inactive start section and moves it to the component's
 * own world pose on the first frame. The scene is built by hand or through StartSection.Create,
 * and both ways must give the same result after one Step. A component whose section is unset, or
 * was destroyed before that frame, must get through it with no exception or error in the log.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Scenery;
using Lanesplit.Tests.Template;

namespace Lanesplit.Tests.Scenery;

[Collection("Game")]
public sealed class My_LevelGenTests
{
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);

    /// <summary>The placer stands under a moved and turned parent, so only its world pose puts the section right.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_inactive_start_section_is_switched_on_at_the_placers_world_pose(bool throughCreate)
    {
        using var host = WorldFixture.Host();
        My_LevelGen? gen = null;
        WorldFixture.Load(host, e =>
        {
            var parent = e.CreateObject("Level");
            parent.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 40f), Turned);
            if (throughCreate)
            {
                gen = StartSection.Create(e, new Vector3(3f, 0f, 10f), Turned, parent.Transform);
                return;
            }

            var section = e.CreateObject("Start");
            // The section starts far from the placer, so the matching pose at the end proves that
            // it was moved.
            section.Transform.SetPositionAndRotation(new Vector3(-50f, 7f, -80f), Quaternion.Identity);
            section.SetActive(false);
            var placer = e.CreateObject("LevelGen", parent.Transform);
            placer.Transform.LocalPosition = new Vector3(3f, 0f, 10f);
            placer.Transform.LocalRotation = Turned;
            gen = placer.AddComponent<My_LevelGen>();
            gen.startSection = section;
        });
        var start = gen!.startSection!;
        Assert.False(start.ActiveSelf);

        host.Step();

        Assert.True(start.ActiveSelf);
        AssertNear(gen.Transform.Position, start.Transform.Position);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; a value near 1 means the rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(gen.Transform.Rotation, start.Transform.Rotation)) > 0.9999f);
        // In the hand-built scene the parent's turn and offset carry local (3, 0, 10) to about
        // (6.7, 0, 48.0), so a section placed by the local pose would miss.
        Assert.NotEqual(new Vector3(3f, 0f, 10f), gen.Transform.Position);
        Assert.Null(gen.endSection);
    }

    [Fact]
    public void Without_a_start_section_or_with_a_destroyed_one_nothing_happens()
    {
        using var host = WorldFixture.Host();
        SceneObject? gone = null;
        WorldFixture.Load(host, e =>
        {
            e.CreateObject("Empty").AddComponent<My_LevelGen>();
            gone = e.CreateObject("Gone");
            gone.SetActive(false);
            e.CreateObject("Stale").AddComponent<My_LevelGen>().startSection = gone;
        });
        // Destroying it after the scene is built leaves the component holding a reference to a
        // dead object when its first frame comes.
        host.Engine.Destroy(gone!);

        host.Step();

        Assert.Equal(0, host.Engine.Log.ExceptionCount);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}

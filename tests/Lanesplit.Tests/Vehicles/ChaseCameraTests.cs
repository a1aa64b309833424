/*
 * Exercises the chase camera on a stepped host: how its view number changes, what the first-person
 * view hides, how it moves after a crash and on which levels it snows. Each test creates the
 * camera, steps the host so that it can react, and then reads its public state. The snow test also
 * begins a session first, since the level number reaches the camera only through that session.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Vehicles;

[Collection("Game")]
public sealed class ChaseCameraTests
{
    [Fact]
    public void TheViewCounterCyclesZeroOneTwoZeroByCallAndByKey()
    {
        using var host = RiderFixture.Host();
        var camera = ChaseCamera.Create(host.Engine);
        host.Step();
        var seen = new List<int> { camera.View };
        // Three changes from view 0 give 1, 2 and then 0 again, so the list ends with four
        // entries.
        for (var i = 0; i < 3; i++)
        {
            camera.ChangeView();
            seen.Add(camera.View);
        }

        Assert.Equal([0, 1, 2, 0], seen);

        // The loop left the view at 0. The second step shows that one tap counts once: if it were
        // taken on both steps, the view would be 2.
        host.Input.Tap(Key.V);
        host.Step();
        host.Step();
        Assert.Equal(1, camera.View);

        camera.View = 5;
        Assert.Equal(2, camera.View);
    }

    [Fact]
    public void FirstPersonHidesTheHelmetButKeepsTheHandsAndSitsAtTheRidersEyes()
    {
        using var host = RiderFixture.Host();
        var camera = ChaseCamera.Create(host.Engine);
        var bike = RiderFixture.Spawn(speed: 20f);
        host.Step();
        // Nothing here assigns the target, so the camera must have found the spawned bike by
        // itself.
        Assert.Same(bike, camera.Target);

        camera.View = 1;
        host.Step(2);
        var model = bike.Model!;
        var helmet = model.LeanPivot.FindDeep("Helmet")!.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!;
        var glove = model.PlayerHands.Transform.FindDeep("GloveL")!.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.False(helmet.Visible);
        Assert.True(glove.Visible);
        Assert.True(System.Numerics.Vector3.Distance(camera.Transform.Position, model.HeadAnchor.Position) < 0.8f);

        camera.View = 0;
        host.Step();
        Assert.True(helmet.Visible);
        Assert.True(camera.Transform.Position.Z < bike.Transform.Position.Z - 3f);
    }

    [Fact]
    public void GameOverCirclesTheBikeInRealTimeAndTheCrashShakeEndsAtRest()
    {
        using var host = RiderFixture.Host();
        var camera = ChaseCamera.Create(host.Engine);
        var bike = RiderFixture.Spawn(speed: 0f);
        host.Step(5);

        camera.GameOver = true;
        camera.Animator.SetTrigger("Crashed");
        // With game time stopped, whatever still moves from here on must run on real time.
        host.Engine.Time.TimeScale = 0f;
        host.Step(10);
        // Read ten steps in, while the shake is still running; once it is over the offset must be
        // exactly zero, with no remainder left behind.
        var shaken = camera.Camera.Transform.LocalPosition;
        var a = camera.Transform.Position;
        host.RunFor(1f);
        var b = camera.Transform.Position;

        Assert.NotEqual(System.Numerics.Vector3.Zero, shaken);
        Assert.True(System.Numerics.Vector3.Distance(a, b) > 0.3f);
        host.RunFor(1f);
        Assert.Equal(System.Numerics.Vector3.Zero, camera.Camera.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Quaternion.Identity, camera.Camera.Transform.LocalRotation);
        Assert.False(camera.Animator.IsPlaying("Crashed"));
        Assert.True(System.Numerics.Vector3.Distance(camera.Transform.Position, bike.Transform.Position) < 12f);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(6, true)]
    [InlineData(8, true)]
    [InlineData(10, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(0, false)]
    public void SnowFallsInLevelsFourSixEightAndTen(int level, bool snow)
    {
        using var host = RiderFixture.Host();
        RaceSession.Begin(host.Engine, new TestSession { LevelNo = level });
        var camera = ChaseCamera.Create(host.Engine);
        host.Step(3);
        Assert.Equal(snow, camera.Snowing);
    }

    /// <summary>
    /// Carries the level number to the camera; the other members start at their defaults, so the
    /// game counts as not started and the traffic list is empty.
    /// </summary>
    private sealed class TestSession : IRaceSession
    {
        public bool GameStarted { get; set; }

        public Mode Mode { get; set; }

        public DayOrNight DayOrNight { get; set; }

        public int LevelNo { get; set; }

        public List<Engine.Core.SceneObject> TrafficSpawned { get; } = [];
    }
}

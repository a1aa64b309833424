using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Steering;
using static Lanesplit.Tests.Pause.PauseFixture;

namespace Lanesplit.Tests.Pause;

/// <summary>The touch steering buttons and the components that lean or turn an object from steering input.</summary>
[Collection("Game")]
public sealed class SteeringTests
{
    [Fact]
    public void Holding_a_touch_button_steers_the_bike_until_it_is_let_go()
    {
        using var f = RunFixture.Running();
        VehicleSettings.ControllerType = ControllerType.Touch;
        f.Host.Step(2);
        var left = Find(f, GameplayScenePause.LeftButtonName);
        Assert.True(left.ActiveInHierarchy);
        var vehicle = VehicleController.PlayerOf(f.Engine)!;

        f.Host.Input.MovePointer(left.GetComponent<UiRect>()!.ScreenRect.Center);
        f.Host.Input.PressPointer();
        f.Host.Step(3);
        Assert.True(Rotation.Left);
        Assert.Equal(-1f, vehicle.LastInput.Steer);

        f.Host.Input.ReleasePointer();
        f.Host.Step(3);
        Assert.False(Rotation.Left);
        Assert.Equal(0f, vehicle.LastInput.Steer);

        var right = Find(f, GameplayScenePause.RightButtonName);
        f.Host.Input.MovePointer(right.GetComponent<UiRect>()!.ScreenRect.Center);
        f.Host.Input.PressPointer();
        f.Host.Step(3);
        Assert.True(Rotation.Right);
        Assert.Equal(1f, vehicle.LastInput.Steer);

        // Hidden while held (the pause opens over it), the button lets go by itself.
        Escape(f);
        Escape(f);
        f.Host.Input.ReleasePointer();
        f.Host.Step();
        Assert.False(Rotation.Right);
    }

    [Theory]
    [InlineData(ControllerType.Keyboard, false)]
    [InlineData(ControllerType.Gamepad, false)]
    [InlineData(ControllerType.Touch, true)]
    public void The_buttons_show_only_for_touch_and_only_while_the_dashboard_is_up(ControllerType type, bool shown)
    {
        using var f = RunFixture.Running();
        VehicleSettings.ControllerType = type;
        f.Host.Step();
        Assert.Equal(shown, Steering(f).buttons!.ActiveSelf);

        f.Controller.gameplayCanvas!.SceneObject.SetActive(false);
        f.Host.Step();
        Assert.False(Steering(f).buttons!.ActiveSelf);
    }

    [Fact]
    public void Keyboard_riders_keep_their_own_steering()
    {
        using var f = RunFixture.Running();
        Rotation.Left = true;
        f.Host.Input.Hold(Key.Right);
        f.Host.Step(3);
        Assert.Equal(1f, VehicleController.PlayerOf(f.Engine)!.LastInput.Steer);
    }

    [Theory]
    [InlineData(true, false, 10f)]
    [InlineData(false, true, -10f)]
    [InlineData(true, true, 10f)]
    [InlineData(false, false, 0f)]
    public void Every_lean_follows_the_shared_flags_left_first(bool left, bool right, float roll)
    {
        using var f = RunFixture.Empty();
        var a = f.Engine.CreateObject("A").AddComponent<Rotation>();
        var b = f.Engine.CreateObject("B").AddComponent<Rotation>();
        a.speed = 60f;
        b.speed = 60f;
        a.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 0f, 30f);
        Rotation.Left = left;
        Rotation.Right = right;
        f.Host.Step(2);
        Assert.Equal(roll, Roll(a.Transform), 2);
        Assert.Equal(roll, Roll(b.Transform), 2);
    }

    [Fact]
    public void The_default_speed_barely_moves_the_lean()
    {
        using var f = RunFixture.Empty();
        var a = f.Engine.CreateObject("A").AddComponent<Rotation>();
        Rotation.Left = true;
        f.Host.Step(60);
        Assert.InRange(Roll(a.Transform), 0.01f, 0.2f);
    }

    [Theory]
    [InlineData(true, true, 15f)]
    [InlineData(false, true, -15f)]
    [InlineData(false, false, 0f)]
    public void The_arrow_keys_lean_further_and_left_wins(bool left, bool right, float roll)
    {
        using var f = RunFixture.Empty();
        var c = f.Engine.CreateObject("C").AddComponent<RotateController>();
        c.speed = 60f;
        if (left)
        {
            f.Host.Input.Hold(Key.Left);
        }

        if (right)
        {
            f.Host.Input.Hold(Key.Right);
        }

        f.Host.Step(2);
        Assert.Equal(left, c.Left);
        Assert.Equal(right, c.Right);
        Assert.Equal(roll, Roll(c.Transform), 2);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 10f)]
    [InlineData(-1, -10f)]
    public void Rotate_holds_a_fixed_yaw_rather_than_spinning(int turn, float yaw)
    {
        using var f = RunFixture.Empty();
        var r = f.Engine.CreateObject("R").AddComponent<Rotate>();
        if (turn > 0)
        {
            r.Turn_PlusY();
        }
        else if (turn < 0)
        {
            r.Turn_MinusY();
        }

        f.Host.Step(30);
        Assert.Equal(yaw, MathUtil.WrapSigned(r.Transform.LocalEulerAngles.Y), 2);
        Assert.Equal(new Vector3(0f, yaw, 0f), r.currentEulerAngles);
    }

    [Fact]
    public void Rotatemath_keeps_its_object_level_under_a_turned_parent()
    {
        using var f = RunFixture.Empty();
        var parent = f.Engine.CreateObject("Parent");
        parent.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 40f, 20f);
        var m = f.Engine.CreateObject("Level", parent.Transform).AddComponent<Rotatemath>();
        m.currentYRotation = 5f;
        f.Host.Step();
        Assert.True(Quaternion.Dot(m.Transform.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.Equal(0f, m.currentYRotation);
    }

    private static float Roll(Transform t) => MathUtil.WrapSigned(MathUtil.ToEulerDegrees(t.Rotation).Z);
}

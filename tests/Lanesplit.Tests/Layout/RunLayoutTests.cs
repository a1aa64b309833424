using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Tests.Results;
using Lanesplit.Tests.Run;
using Lanesplit.Ui;
using Lanesplit.Ui.Controls;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Tests.Layout;

/// <summary>
/// A run's screens in each mode at every supported window size: the start count (clear of the rider's head), the
/// dashboard with near-miss pop-ups at every moment of their rise, the pause menu and its options, and the results.
/// </summary>
[Collection("Game")]
public sealed class RunLayoutTests
{
    [Theory]
    [InlineData(Mode.OneWay, GameplayScene.DayBuildIndex)]
    [InlineData(Mode.TwoWay, GameplayScene.DayBuildIndex)]
    [InlineData(Mode.TimeAttack, GameplayScene.DayBuildIndex)]
    [InlineData(Mode.Bomb, GameplayScene.DayBuildIndex)]
    [InlineData(Mode.TimeAttack, GameplayScene.RainBuildIndex)]
    [InlineData(Mode.Bomb, GameplayScene.RainBuildIndex)]
    public void Every_run_screen_holds_at_every_size(Mode mode, int scene)
    {
        using var f = RunFixture.Start(mode, scene: scene);
        Assert.Equal(scene == GameplayScene.RainBuildIndex, f.Engine.Find(GameplayScene.RainChipName) is { ActiveInHierarchy: true });
        var problems = new List<string>();
        void Look(string where, Func<IReadOnlyList<Rect>>? keepClear = null, int frames = 2)
        {
            foreach (var size in LayoutCheck.Sizes)
            {
                LayoutCheck.Resize(f.Engine, () => f.Host.Step(frames), size);
                problems.AddRange(LayoutCheck.Problems(f.Engine, mode + " " + where, keepClear?.Invoke()));
            }
        }

        // Settled half way through a second, then as the next number lands at its biggest.
        f.Host.RunFor(0.5f);
        Look("start count", () => [RiderHead(f)]);
        f.Host.RunFor(0.5f - (8f * f.Host.FrameTime));
        Look("start count landing", () => [RiderHead(f)]);

        f.StepUntil(() => f.Controller.gameStarted, 400);

        // The rider's numbers held where every panel of the mode shows (and no real near miss pops up meanwhile).
        var p = f.Player;
        p.Enabled = false;
        p.combo = 12;
        p.highSpeedCurrent = 8.5f;
        p.opposideDirectionCurrent = mode == Mode.TwoWay ? 6.5f : 0f;
        p.bombTriggered = mode == Mode.Bomb;
        if (mode == Mode.TimeAttack)
        {
            f.Dashboard.ShowTimeBonus(15f);
        }

        f.Host.RunFor(StartCountdownView.GoTime + 0.4f);
        Look("dashboard");

        // The first ride's controls card is a panel, which the check above does not weigh, but it must not lie over
        // the panels beside it either, while both are up.
        var hint = f.Engine.Find(ControlsHint.HintName)!;
        Assert.True(hint.ActiveInHierarchy);
        foreach (var size in LayoutCheck.Sizes)
        {
            LayoutCheck.Resize(f.Engine, () => f.Host.Step(), size);
            var card = hint.GetComponent<UiRect>()!.ScreenRect;
            foreach (var panel in new[] { "High Speed Panel", "Oncoming Panel", "Speed Panel", "Combo Panel" })
            {
                var chip = f.Engine.Find(panel)!.GetComponent<UiRect>()!.ScreenRect;
                if (LayoutCheck.Overlap(card, chip))
                {
                    problems.Add($"{mode} controls card @{LayoutCheck.Name(size)} lies over the {panel}");
                }
            }
        }

        // A pop-up on each side, looked at as it lands big, half way up, and just before it fades out.
        var popups = f.Engine.FindObjectOfType<NearMissPopup>()!;
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            foreach (var age in new[] { 0f, 0.5f, NearMissPopup.Life - 0.1f })
            {
                foreach (var size in LayoutCheck.Sizes)
                {
                    f.Engine.ScreenSize = size;
                    popups.TZ_PlayerHandler_OnNearMiss(f.Player, 2000, side);
                    f.Host.RunFor(MathF.Max(age, 1f / 60f));
                    problems.AddRange(LayoutCheck.Problems(f.Engine, $"{mode} near-miss pop-up on the {side} at {age:F1} s"));
                    f.Host.RunFor(NearMissPopup.Life);
                }
            }
        }

        f.Controller.Paused();
        Look("pause");
        f.Engine.Find(GameplayScenePause.OptionsButtonName)!.GetComponent<Lanesplit.Engine.Ui.Button>()!.Click();
        Look("pause options");
        f.Controller.Paused();
        f.Host.Step(2);

        ResultsFixture.EndAndShow(f, 3.25f, 12, 140, 3);
        Look("results", frames: 90);

        LayoutCheck.AssertClean(problems);
    }

    /// <summary>The rider's helmet on screen, from the camera the run is seen through.</summary>
    private static Rect RiderHead(RunFixture f)
    {
        var helmet = f.Player.Transform.FindDeep("Helmet")!;
        var engine = f.Engine;
        var camera = engine.FindObjectOfType<ChaseCamera>()!.Camera;
        var t = camera.Transform;
        var d = helmet.Position - t.Position;
        var depth = Vector3.Dot(d, t.Forward);
        var screen = engine.ScreenSize;
        var half = screen.Y / 2f / (depth * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        var centre = new Vector2(
            (screen.X / 2f) + (Vector3.Dot(d, t.Right) * half),
            (screen.Y / 2f) - (Vector3.Dot(d, t.Up) * half));
        var radius = 0.18f * half;
        return new Rect(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius);
    }
}

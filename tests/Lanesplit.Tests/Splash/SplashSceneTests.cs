/*
 * Loads the game's splash scene and checks after each frame that the percentage, rider, tip and
 * status text agree with the bar and the loader. An empty scene 2 takes the main menu's place, so
 * the splash has somewhere to go and the loop can end.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Scenes;
using Lanesplit.Ui.Splash;

namespace Lanesplit.Tests.Splash;

[Collection("Game")]
public sealed class SplashSceneTests
{
    [Fact]
    public void The_screen_shows_the_bars_percentage_with_the_rider_on_its_edge_and_changing_tips()
    {
        using var host = new GameHarness();
        host.Engine.Scenes.Register(2, "MainMenu", static _ => { });
        host.Engine.Scenes.LoadNow(SplashScene.BuildIndex);
        var bar = Find<Slider>(host.Engine, SplashScene.BarName);
        var percent = Find<Label>(host.Engine, SplashScene.PercentName);
        var status = Find<Label>(host.Engine, SplashScene.StatusName);
        var tip = Find<Label>(host.Engine, SplashScene.TipName);
        var rider = host.Engine.Find("Rider")!.GetComponent<UiRect>()!;
        var splash = host.Engine.FindObjectOfType<Splsah>()!;
        Assert.Equal(SplashScene.BarMax, bar.MaxValue);
        Assert.Equal(SplashScene.FillRate, splash.timeSmoother);

        var tipsSeen = new HashSet<string>();
        var sawReady = false;
        // The limit of 600 frames keeps a stuck splash from looping forever; the scene check after
        // the loop then fails.
        while (host.Engine.Scenes.Active!.BuildIndex == SplashScene.BuildIndex && host.Engine.Time.FrameCount < 600)
        {
            host.Step();
            // The step itself can switch scenes, and the splash's widgets must not be compared
            // once it has gone.
            if (host.Engine.Scenes.Active.BuildIndex != SplashScene.BuildIndex)
            {
                break;
            }

            Assert.Equal(SplashProgressView.PercentText(bar.NormalizedValue), percent.Text);
            // The rider's left anchor equals the bar's filled fraction, so a half-full bar puts it
            // at 0.5 of its parent's width.
            Assert.Equal(bar.NormalizedValue, rider.AnchorMin.X);
            Assert.Contains(tip.Text, SplashScene.Tips);
            tipsSeen.Add(tip.Text);
            // Equality tests both directions: the ready text may not show before timerCompleted is
            // set, nor be absent afterwards.
            Assert.Equal(splash.timerCompleted, status.Text == SplashProgressView.ReadyText);
            sawReady |= splash.timerCompleted;
        }

        Assert.Equal(2, host.Engine.Scenes.Active.BuildIndex);
        Assert.True(sawReady);
        Assert.True(tipsSeen.Count >= 2, "the tip did not change in four seconds");
    }

    private static T Find<T>(GameEngine engine, string name)
        where T : class => engine.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} '{name}'");
}

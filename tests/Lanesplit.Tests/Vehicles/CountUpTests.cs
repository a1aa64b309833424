/*
 * Checks the results panel's two animations, the slide-in and the counting label, which both run
 * on real time while the game is stopped. They are started by broadcast messages or a direct call,
 * after a first step that lets the new components settle. The label must wait at zero until the
 * slide on its panel has ended, so the tests follow the slide first and the count after it.
 */
using System.Numerics;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Vehicles;

[Collection("Game")]
public sealed class CountUpTests
{
    [Fact]
    public void AfterTheSlideInTheLabelCountsAtAThousandUnitsPerRealSecondAndEndsOnItsText()
    {
        using var host = RiderFixture.Host();
        var canvas = UiBuilder.Canvas(host.Engine, "Results");
        var panel = UiBuilder.Element(canvas, "Panel");
        var slide = panel.SceneObject.AddComponent<SlideIn>();
        var money = UiBuilder.Label(panel, "Money", "2500");
        var count = money.SceneObject.AddComponent<CountUpLabel>();
        host.Step();

        // As the results panel does: everything in one frame, with the game stopped.
        host.Engine.Time.TimeScale = 0f;
        panel.SceneObject.BroadcastMessage("Animate");
        panel.SceneObject.BroadcastMessage("GetNumber");
        Assert.Equal("0", money.Text);
        Assert.True(slide.IsAnimating);

        host.RunUntil(() => !slide.IsAnimating, 120);
        Assert.Equal("0", money.Text);

        host.Step(60);
        // At a thousand units a second a step of 1/60 s adds about 16.7, so 983 to 1000 leaves
        // room for one step of lag.
        Assert.InRange(int.Parse(money.Text, System.Globalization.CultureInfo.InvariantCulture), 983, 1000);

        host.Step(60);
        Assert.InRange(int.Parse(money.Text, System.Globalization.CultureInfo.InvariantCulture), 1983, 2000);
        // The last 500 units take 30 steps, and one more covers the lag.
        host.Step(31);
        Assert.Equal("2500", money.Text);
        Assert.False(count.IsCounting);
    }

    [Theory]
    [InlineData("2.50", "2.50")]
    [InlineData("12", "12")]
    [InlineData("NEXT", "NEXT")]
    [InlineData("", "")]
    public void SmallNumbersEndAtOnceInTheirOwnFormAndTextIsLeftAlone(string text, string shown)
    {
        using var host = RiderFixture.Host();
        var canvas = UiBuilder.Canvas(host.Engine, "Results");
        var label = UiBuilder.Label(canvas, "Value", text);
        label.SceneObject.AddComponent<CountUpLabel>();
        host.Step();

        label.SceneObject.BroadcastMessage("GetNumber");
        // Three steps would add about 50 at that rate, enough to finish both numbers; 2.50 must
        // keep its last zero.
        host.Step(3);

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void SlideInStartsOffsetAndComesToRestWhileTheGameIsStopped()
    {
        using var host = RiderFixture.Host();
        var canvas = UiBuilder.Canvas(host.Engine, "Results");
        var label = UiBuilder.Label(canvas, "Value", "x");
        var rect = label.GetComponent<UiRect>()!;
        rect.AnchoredPosition = new Vector2(100f, 50f);
        var slide = label.SceneObject.AddComponent<SlideIn>();
        slide.From = new Vector2(-800f, 0f);
        host.Step();
        host.Engine.Time.TimeScale = 0f;

        slide.Animate();
        // The offset is added to the resting position: 100 - 800 = -700.
        Assert.Equal(new Vector2(-700f, 50f), rect.AnchoredPosition);
        host.Step(10);
        Assert.True(rect.AnchoredPosition.X > -700f);
        host.RunFor(1f);
        Assert.False(slide.IsAnimating);
        Assert.Equal(new Vector2(100f, 50f), rect.AnchoredPosition);
    }
}

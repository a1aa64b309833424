/*
 * Checks the ads test scene from both sides: what it paints, through a recording painter, and what
 * its buttons do, through clicks at computed positions. The beds are created with start: false and
 * then load this scene directly, so the consent scene never runs first and the scene has to bring
 * its own facade. Settle is called after steps that start loads, so that callbacks have arrived
 * before the asserts.
 */
using System.Numerics;
using Lanesplit.Ads;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

/// <summary>The ads test scene, drawn and pressed through the immediate-mode interface.</summary>
[Collection("Game")]
public sealed class AdsTestSceneTests
{
    /// <summary>
    /// Build index of the scene under test. It comes from the game's own scene table, so the beds
    /// here need realScenes.
    /// </summary>
    private const int AdsTest = 11;

    [Fact]
    public void On_a_1080_by_1920_screen_the_ten_buttons_are_drawn_in_order_at_their_places_with_text_size_37()
    {
        using var bed = new AdsTestBed(consent: 1, realScenes: true, screen: new Vector2(1080, 1920), start: false);
        bed.Start(AdsTest);
        var painter = new RecordingPainter(bed.Engine.ScreenSize);

        bed.Engine.DrawInterface(painter);

        // Only the buttons are 378 wide (0.35 of 1080), so the width tells them from other rounded
        // shapes.
        var buttons = painter.Calls.Where(c => c.What == "rounded" && MathF.Abs(c.Rect.Width - 378f) < 0.01f).ToList();
        Assert.Equal(10, buttons.Count);
        float[] rows = [96, 432, 768, 1104, 1440];
        for (var i = 0; i < 10; i++)
        {
            var r = buttons[i].Rect;
            // The first five fill the left column from the top, the rest the right one. Button 7,
            // for example, is at x 594 and y 768, the third row.
            Assert.Equal(i < 5 ? 108f : 594f, r.X, 0.01f);
            Assert.Equal(rows[i % 5], r.Y, 0.01f);
            Assert.Equal(288f, r.Height, 0.01f);
        }

        var lines = painter.Calls.Where(c => c.What == "text" && c.Size == 37f).Select(c => c.Text).ToList();
        // Ten buttons with two lines of text each; the first four lines belong to the first two
        // buttons.
        Assert.Equal(20, lines.Count);
        Assert.Equal(["Request", "Banner", "Hide", "Banner"], lines.Take(4));
        Assert.Equal(["Show", "Open App"], lines.TakeLast(2));
        Assert.Equal(37f, Gui.ButtonStyle.FontSize);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Started_on_its_own_it_brings_a_facade_stays_put_and_starts_the_network_only_after_consent(int consent, bool starts)
    {
        using var bed = new AdsTestBed(consent: consent, realScenes: true, start: false);
        bed.Start(AdsTest);
        bed.Settle();
        // Extra frames after everything has settled, so a delayed move to another scene would show
        // up in the next assert.
        bed.Frames(3);

        Assert.Equal(AdsTest, bed.ActiveScene);
        Assert.NotNull(AdsPluginScript.Instance);
        Assert.Equal(starts, bed.Network.Calls.Contains("Initialize"));
        var status = bed.Element("Status").SceneObject.GetComponent<Label>()!.Text;
        Assert.Contains(starts ? "is running" : "was not started", status, StringComparison.Ordinal);
    }

    [Fact]
    public void Pressing_its_buttons_calls_the_facade_and_a_full_screen_ad_keeps_presses_from_the_buttons_below()
    {
        using var bed = new AdsTestBed(consent: 1, realScenes: true, start: false);
        bed.Start(AdsTest);
        bed.Settle();
        var screen = bed.Engine.ScreenSize;
        // Asks the scene for the button's place on the current screen, so the clicks follow the
        // layout instead of fixed coordinates.
        Vector2 At(int button) => DemoScene.ButtonRect(button, screen.X, screen.Y).Center;

        bed.Click(At(0));
        bed.Settle();
        Assert.True(bed.Admob.bannerView!.IsOnScreen);
        Assert.Equal(AdScreenPosition.TopLeft, bed.Admob.bannerView.Position);

        bed.Click(At(6));
        var shown = Assert.IsType<RewardedAd>(bed.Network.Showing);
        // These presses land while the rewarded ad covers the scene, so the banner must stay
        // visible and no interstitial may load.
        bed.Click(At(1));
        bed.Click(At(2));
        Assert.True(bed.Admob.bannerView.IsVisible);
        Assert.Empty(bed.LoadsOf(AdKind.Interstitial));

        bed.Host.Input.Tap(Engine.Input.Key.Escape);
        bed.Frames(2);
        Assert.False(shown.IsShowing);
        bed.Settle();
        bed.Frames(2);
        // The same press as under the ad now hides the banner, which proves that the ad blocked it
        // earlier and that the click did not simply miss.
        bed.Click(At(1));
        Assert.False(bed.Admob.bannerView.IsVisible);
    }
}

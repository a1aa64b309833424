/*
 * Checks the demo scene's button grid and its drawing pass. RunPass hands each caption to a
 * delegate and runs a button's action when that delegate returns true, so the tests press buttons
 * by returning true for chosen captions. What a press did is then read from the bed's network
 * calls, banner loads and log.
 */
using Lanesplit.Ads;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class DemoSceneTests
{
    [Fact]
    public void On_a_1080_by_1920_screen_the_buttons_sit_in_two_columns_of_five()
    {
        Assert.Equal(37, DemoScene.TextSize(1080));
        float[] rows = [96, 432, 768, 1104, 1440];
        for (var i = 0; i < 10; i++)
        {
            var r = DemoScene.ButtonRect(i, 1080, 1920);
            // X, Y, width and height follow the screen: 108 and 594 are 10% and 55% of 1080, 378
            // is 35% of it, and 288 is 15% of 1920. Button 7 falls in the second column, row 7 % 5
            // = 2, so it sits at (594, 768).
            Assert.Equal(i < 5 ? 108 : 594, r.X, 0.01f);
            Assert.Equal(rows[i % 5], r.Y, 0.01f);
            Assert.Equal(378, r.Width, 0.01f);
            Assert.Equal(288, r.Height, 0.01f);
        }
    }

    [Fact]
    public void A_pass_draws_every_button_in_order_and_runs_the_pressed_one()
    {
        using var bed = new AdsTestBed();
        var demo = bed.Engine.CreateObject("Demo").AddComponent<DemoScene>();
        var drawn = new List<string>();
        var textSize = 0;

        demo.RunPass(s => textSize = s, (Rect _, string caption) =>
        {
            drawn.Add(caption);
            return caption == "Show\nRewarded Ad" || caption == "Request\nRewaded_Init";
        });

        // The text size follows the screen too: 44 on the bed's default screen, which is 1280
        // wide, against 37 at 1080.
        Assert.Equal(44, textSize);
        Assert.Equal(10, drawn.Count);
        Assert.Equal(["Request\nBanner", "Hide\nBanner"], drawn.Take(2));
        Assert.Equal("Show\nOpen App", drawn[^1]);
        Assert.Equal(1, bed.LogCount("Rewarded ad is not ready yet"));
        Assert.Equal(["RewardedAd.Create", "SetRequestConfiguration", "Rewarded.LoadAd"], bed.Network.Calls);
    }

    [Fact]
    public void The_banner_button_asks_for_a_top_left_banner_that_its_retry_keeps_there()
    {
        using var bed = new AdsTestBed();
        // Refusing every banner makes the first load fail, and the 2.2 seconds run below leave
        // time for one retry.
        bed.Network.FillOverride = a => a.Kind != AdKind.Banner;
        var demo = bed.Engine.CreateObject("Demo").AddComponent<DemoScene>();

        demo.RunPass(_ => { }, (Rect _, string caption) => caption == "Request\nBanner");
        bed.Settle();
        bed.RunSeconds(2.2);

        Assert.All(bed.LoadsOf(AdKind.Banner), l => Assert.Equal(AdScreenPosition.TopLeft, l.Position));
        // Either banner id may be the one logged, so only the sum is fixed: one request and one
        // retry.
        Assert.Equal(2, bed.LogCount(AdsTestBed.Banners[0]) + bed.LogCount(AdsTestBed.Banners[1]));
    }
}

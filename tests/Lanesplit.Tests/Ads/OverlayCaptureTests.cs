/*
 * Tests how the ad overlay shares input and drawing with the game's own interface. Each test puts
 * a button under the ad, shows a full-screen ad, and then either counts the clicks that reach the
 * button or records the order of the draw calls. The ad has to be requested and settled before it
 * is shown, and consent is given up front.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

/// <summary>A full-screen ad lies over the whole interface and takes every press while it shows.</summary>
[Collection("Game")]
public sealed class OverlayCaptureTests
{
    [Fact]
    public void No_click_or_key_during_a_full_screen_ad_reaches_the_button_below_nor_does_the_click_that_closes_it()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        var clicks = 0;
        var canvas = UiBuilder.Canvas(bed.Engine, "Game", sortOrder: 50);
        var button = UiBuilder.Button(canvas, "Everywhere", "PLAY", () => clicks++);
        // Default focus makes Enter press this button, so the key taps below would count as clicks
        // if they got past the ad.
        button.IsDefaultFocus = true;
        bed.Facade.RequestInterstitial();
        bed.Settle();
        bed.Step();

        bed.Facade.ShowInterstitial();
        var ad = Assert.IsType<InterstitialAd>(bed.Network.Showing);
        var screen = bed.Engine.ScreenSize;
        var close = AdLayout.CloseButton(screen).Center;
        bed.Click(screen / 2f);
        bed.Click(close);
        bed.Host.Input.Tap(Key.Enter);
        bed.Frames(2);
        bed.Host.Input.Tap(Key.Enter);
        bed.Frames(2);
        // The click on the close control came before the countdown ended, so it must neither close
        // the ad nor fall through to the button.
        Assert.Same(ad, bed.Network.Showing);

        bed.RunSeconds(bed.Network.InterstitialSeconds);
        // The same click that closes the ad also lies over the button; it must be used up by the
        // ad, so the count stays 0 even after settling.
        bed.Click(close);
        Assert.Null(bed.Network.Showing);
        bed.Settle();
        Assert.Equal(0, clicks);

        // With the ad gone, the same point reaches the button. That shows the zero above was the
        // overlay's doing and not a missed target.
        bed.Click(close);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_held_when_the_ad_appears_ends_without_a_click()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        var clicks = 0;
        var canvas = UiBuilder.Canvas(bed.Engine, "Game");
        var button = UiBuilder.Button(canvas, "Button", "GO", () => clicks++).At(100, 100, 400, 200);
        bed.Facade.RequestInterstitial();
        bed.Settle();
        bed.Step();
        var middle = button.UiRect.ScreenRect.Center;

        bed.Host.Input.MovePointer(middle);
        bed.Host.Input.PressPointer();
        // The frame between press and show lets the button take the press first; the release then
        // arrives under the ad and must not complete the click.
        bed.Step();
        bed.Facade.ShowInterstitial();
        bed.Step();
        bed.Host.Input.ReleasePointer();
        bed.Frames(2);

        Assert.Equal(0, clicks);
        Assert.True(bed.Network.Overlay!.IsCapturingInput);
    }

    [Fact]
    public void The_overlay_draws_after_the_interface()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        // The high sort order shows that the overlay comes after the canvases by rule and does not
        // compete with them on order.
        var canvas = UiBuilder.Canvas(bed.Engine, "Game", sortOrder: 1000);
        UiBuilder.Button(canvas, "Top", "ON TOP?");
        bed.Facade.ShowRewardedAd();
        bed.Settle();
        bed.Facade.ShowRewardedAd();
        Assert.IsType<RewardedAd>(bed.Network.Showing);
        var painter = new RecordingPainter(bed.Engine.ScreenSize);

        bed.Engine.DrawInterface(painter);

        var texts = painter.Texts.ToList();
        Assert.True(texts.IndexOf("ON TOP?") < texts.IndexOf("Advertisement"));
        // The last full-width rectangle must span the whole 1280 by 720 screen, so no strip of the
        // game is left uncovered.
        Assert.Equal(new Rect(0, 0, 1280, 720), painter.Calls.Last(c => c.What == "rect" && c.Rect.Width == 1280).Rect);
        // FindIndex gives the first full-width rectangle, so none may be painted before the
        // button's caption.
        Assert.True(painter.Calls.FindIndex(c => c.What == "rect" && c.Rect.Width == 1280) > painter.Calls.FindIndex(c => c.Text == "ON TOP?"));
    }
}

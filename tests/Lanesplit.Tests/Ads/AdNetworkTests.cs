/*
 * Drives a simulated ad network against a headless engine and checks fill rate, latency,
 * full-screen input capture, overlay drawing and history trimming. Each test installs its own
 * network on its own host, so no state or random sequence carries over. Loads finish
 * asynchronously, so a test calls LoadAd and then WaitForIdle before it relies on the result.
 * Frames advance only when the host is stepped, so the moment the close control appears can be
 * placed between two step counts.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Sdk;
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Tests.Ads;

public sealed class AdNetworkTests
{
    /// <summary>
    /// An upper bound, not a delay: WaitForIdle gives true once the loads are done and false when
    /// this time runs out.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    public void Loads_fill_at_the_configured_rate_and_the_same_seed_gives_the_same_outcomes(double fill)
    {
        var first = Outcomes(fill, seed: 11);
        var again = Outcomes(fill, seed: 11);

        // Compares element by element, so the same loads must fill in the same order, not just in
        // the same number.
        Assert.Equal(first, again);
        var filled = first.Count(x => x);
        if (fill == 0.0)
        {
            Assert.Equal(0, filled);
        }
        else if (fill == 1.0)
        {
            Assert.Equal(first.Length, filled);
        }
        else
        {
            // Half of 40 loads is 20, and the band leaves 10 either way. The seed is fixed, so a
            // passing result does not vary from run to run.
            Assert.InRange(filled, 10, 30);
        }
    }

    [Fact]
    public void A_load_completes_after_the_latency_on_the_engines_clock()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var host = new GameHarness(new HeadlessOptions { Clock = clock });
        // Declared after the host, so it is disposed first, while the engine it is installed on
        // still exists.
        using var network = AdNetwork.Install(host.Engine, new AdNetworkSettings { LatencySeconds = 2 });
        var ad = network.CreateRewardedAd("rewarded-0");

        ad.LoadAd(new AdRequest.Builder().Build());
        clock.Advance(TimeSpan.FromSeconds(1.9));
        // The fake clock stands at 1.9 of 2 seconds, so the load is still pending and this short
        // wait has to run out.
        Assert.False(network.WaitForIdle(TimeSpan.FromMilliseconds(50)));
        Assert.False(ad.IsLoaded());

        // 1.9 + 0.1 reaches the latency of exactly 2 seconds, so a load is due at the limit and
        // not only past it.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(network.WaitForIdle(Patience));
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void A_shown_full_screen_ad_takes_the_input_and_closes_on_its_close_control_or_escape()
    {
        using var host = new GameHarness(new HeadlessOptions());
        using var network = AdNetwork.Install(host.Engine, new AdNetworkSettings { LatencySeconds = 0 });
        network.InterstitialSeconds = 0.5f;
        var probe = host.Engine.CreateObject("Probe").AddComponent<InputProbe>();
        var ad = network.CreateInterstitialAd("inter-0");
        ad.LoadAd(new AdRequest.Builder().Build());
        Assert.True(network.WaitForIdle(Patience));
        var close = AdLayout.CloseButton(host.Engine.ScreenSize).Center;

        ad.Show();
        // The key goes down after the ad is shown, so the probe would see it on the next frames if
        // the ad let input through.
        host.Input.Hold(Key.Space);
        host.Step(5);
        Assert.False(probe.SawSpace);

        // Too early: the close control is not offered yet.
        host.Click(close);
        Assert.Same(ad, network.Showing);

        // Together with the frames already run, this takes the ad past its 0.5 seconds, so the
        // same click now closes it.
        host.Step(30);
        host.Click(close);
        Assert.Null(network.Showing);
        Assert.False(probe.SawSpace);

        // Space was held through the ad: it does not reach the game until it is let go.
        host.Step(5);
        Assert.False(probe.SawSpace);
        host.Input.Release(Key.Space);
        host.Step(2);
        // Only a fresh press after the release counts, which shows that the input block ends with
        // the key and does not stay on.
        host.Input.Hold(Key.Space);
        host.Step(1);
        Assert.True(probe.SawSpace);

        var second = network.CreateRewardedAd("rewarded-0");
        second.LoadAd(new AdRequest.Builder().Build());
        Assert.True(network.WaitForIdle(Patience));
        host.Input.Release(Key.Space);
        second.Show();
        host.Step(3);
        host.Input.Tap(Key.Escape);
        host.Step(2);
        Assert.Null(network.Showing);
        // Escape came a few frames after Show, so the ad closes without granting its reward.
        Assert.False(second.RewardEarned);
    }

    [Fact]
    public void The_overlay_draws_visible_banners_and_the_full_screen_card_with_its_close_control_when_allowed()
    {
        using var host = new GameHarness(new HeadlessOptions());
        using var network = AdNetwork.Install(host.Engine, new AdNetworkSettings { LatencySeconds = 0 });
        network.InterstitialSeconds = 0.5f;
        var banner = network.CreateBannerView("banner-0", AdSize.Banner, AdScreenPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        var hidden = network.CreateBannerView("banner-1", AdSize.MediumRectangle, AdScreenPosition.TopLeft);
        // Hidden before loading, yet the load still fills and gives a creative. Its missing
        // headline below therefore proves that visibility decides what is drawn, not a lack of
        // content.
        hidden.Hide();
        hidden.LoadAd(new AdRequest.Builder().Build());
        var ad = network.CreateInterstitialAd("inter-0");
        ad.LoadAd(new AdRequest.Builder().Build());
        Assert.True(network.WaitForIdle(Patience));
        var overlay = network.Overlay!;
        var painter = new RecordingPainter(host.Engine.ScreenSize);

        overlay.Draw(painter);
        Assert.Contains(banner.Creative!.Headline, painter.Texts);
        Assert.DoesNotContain(hidden.Creative!.Headline, painter.Texts);
        // Centred and flush with the bottom edge: (1280 - 480) / 2 = 400 and 720 - 75 = 645.
        Assert.Equal(new Rect(400, 645, 480, 75), AdLayout.BannerRect(AdSize.Banner, AdScreenPosition.Bottom, new Vector2(1280, 720)));

        ad.Show();
        host.Step(2);
        // The painter keeps what earlier draws recorded, so it is emptied before each new look at
        // the overlay.
        painter.Clear();
        overlay.Draw(painter);
        Assert.Contains("Advertisement", painter.Texts);
        Assert.Contains(ad.Creative!.Headline, painter.Texts);
        // Two frames in, the card is up but its close control is not; 40 frames later the icon
        // must be there.
        Assert.DoesNotContain(Icon.Close, painter.Icons);

        host.Step(40);
        painter.Clear();
        overlay.Draw(painter);
        Assert.Contains(Icon.Close, painter.Icons);
    }

    [Fact]
    public void A_long_session_keeps_only_the_latest_calls_and_loads()
    {
        using var host = new GameHarness(new HeadlessOptions());
        using var network = AdNetwork.Install(host.Engine, new AdNetworkSettings { LatencySeconds = 0 });
        // Ten loads more than the limit force the network to drop old entries.
        for (var i = 0; i < AdNetwork.HistoryLimit + 10; i++)
        {
            network.CreateInterstitialAd("unit-" + i).LoadAd(new AdRequest.Builder().Build());
        }

        // The lower bound of half the limit leaves room for dropping old entries in batches rather
        // than one at a time.
        Assert.InRange(network.Calls.Count, AdNetwork.HistoryLimit / 2, AdNetwork.HistoryLimit);
        Assert.InRange(network.Loads.Count, AdNetwork.HistoryLimit / 2, AdNetwork.HistoryLimit);
        // The loop counts from 0, so the last unit is number HistoryLimit + 9. Finding it at the
        // end shows that the oldest entries are the ones dropped.
        Assert.Equal("unit-" + (AdNetwork.HistoryLimit + 9), network.Loads[^1].AdUnitId);
    }

    /// <summary>
    /// Builds a fresh host and network for each call, so the random sequence starts again from the
    /// seed. It then loads 40 ads one after another and returns whether each one filled, in request
    /// order.
    /// </summary>
    private static bool[] Outcomes(double fill, int seed)
    {
        using var host = new GameHarness(new HeadlessOptions());
        using var network = AdNetwork.Install(host.Engine, new AdNetworkSettings { Fill = fill, LatencySeconds = 0, Seed = seed });
        var ads = new List<InterstitialAd>();
        for (var i = 0; i < 40; i++)
        {
            var ad = network.CreateInterstitialAd("inter-0");
            ad.LoadAd(new AdRequest.Builder().Build());
            ads.Add(ad);
        }

        Assert.True(network.WaitForIdle(Patience));
        // The spread builds the array at once, so IsLoaded is read before the network and host are
        // disposed on return.
        return [.. ads.Select(a => a.IsLoaded())];
    }

    /// <summary>
    /// Stands in for game code that polls the keyboard, to show what input reaches the game under
    /// an ad.
    /// </summary>
    private sealed class InputProbe : Component
    {
        public bool SawSpace { get; private set; }

        /// <summary>
        /// Overwritten every frame, so SawSpace tells only about the last frame run and not whether
        /// the key was ever seen.
        /// </summary>
        protected override void OnFrame() => SawSpace = Engine.Input.IsDown(Key.Space);
    }
}

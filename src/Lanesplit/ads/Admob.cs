using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>
/// The ad network wrapper, on the facade's object. It owns one ad object of each kind, retries failed loads with
/// the shared back-off and rotates through the unit lists.
/// <para>Threads: every handler it registers on an ad object is called on the network's thread and only hands its
/// work to <see cref="AdNetwork.RunOnNextFrame"/>; the work then runs on the main thread at the start of the next
/// frame, in the order it was queued. Every field here is therefore read and written on the main thread only.</para>
/// </summary>
public sealed partial class Admob : Component
{
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public BannerView? rectangleAdBannerView;
    public int interstitialFailedCounter;
    public int bannerFailedCounter;
    public int initAdIndex;
    public int bannerIndex;
    public int rewardedIndex;
    public float currentTimeScale;

    private Lanesplit.Engine.Core.Scene? _interstitialScene;
    public bool isInterstitialStopped;
    public bool initLoaded;
    public bool bannerLoaded;
    public List<string> testDevices = [];
    public BannerType bannerType;
    public string AD_UNIT_ID = GameIDs.Pick(GameIDs.admobAppOpenAdId, 0);
    public AppOpenAd? ad;
    public int appOpenIndex;
    public int appOpenFailedToLoadCounter;
    public DateTime loadTime;
    public bool appOpenStopped;
    public bool isShowingAd;

    private AdNetwork? _network;
    private AdsPluginScript? _facade;

    /// <summary>Banner placements, in the order of the banner request family.</summary>
    public enum BannerType
    {
        topCenter = 0,
        topLeft = 1,
        topRight = 2,
        bottomCenter = 3,
        bottomLeft = 4,
        bottomRight = 5,
    }

    /// <summary>The network this wrapper talks to; taken on the main thread before the first ad object exists.</summary>
    public AdNetwork Network => _network ??= AdNetwork.For(Engine);

    private AdsPluginScript? Facade => _facade ??= GetComponent<AdsPluginScript>();

    /// <summary>Starts the network and the first loads, in the order the start-up needs.</summary>
    public void InitializeMobileAds()
    {
        // Only a mobile platform acts on this flag; it is set for the same reason everywhere.
        Network.SetPauseAppWhileFullScreen(true);
        LoadAd();
        var log = Engine.Log;
        Network.Initialize(status =>
        {
            // Only logs, so it may run on the network's thread; the log takes lines from any thread.
            foreach (var (name, adapter) in status.AdapterStatusMap)
            {
                if (adapter.InitializationState == AdapterState.NotReady)
                {
                    log.Info("Adapter: " + name + " not ready.");
                }
                else if (adapter.InitializationState == AdapterState.Ready)
                {
                    log.Info("Adapter: " + name + " is initialized.");
                }
            }
        });
        CreateAndLoadRewardedAd();
    }

    /// <summary>
    /// Installs the global request configuration again and builds the request that banners, rectangles,
    /// interstitials and rewarded ads load with.
    /// </summary>
    public AdRequest CreateAdRequest()
    {
        var configuration = new RequestConfiguration.Builder()
            .SetTagForChildDirectedTreatment(TagForChildDirectedTreatment.Unspecified)
            .SetTestDeviceIds(testDevices)
            .Build();
        Network.SetRequestConfiguration(configuration);
        return new AdRequest.Builder()
            .AddExtra("npa", AdsPluginScript.userConsent ? "1" : "0")
            .Build();
    }

    private void HandOff(Action work) => _network!.RunOnNextFrame(work);

    private void Info(string text) => Engine.Log.Info(text);

    private void Warn(string text) => Engine.Log.Warning(text);
}

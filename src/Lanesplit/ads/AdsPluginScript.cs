using Lanesplit.Game.Save;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>
/// The one door to advertising. Game code asks it to request, show, hide or query ads and it forwards to the
/// wrapper <see cref="Admob"/> on the same object; it also runs the consent screen and the start of the network.
/// <para>Most operations are gated: with the saved integer "RemoveAds" at 1 they return at once. Hiding, destroying,
/// the availability queries and loading a rewarded ad are never gated, so a caller that finds a rewarded ad loaded
/// still grants its reward when the show is skipped.</para>
/// <para>One facade lives for the whole program: the first one survives scene loads, and a copy created by a later
/// load of the first scene destroys its own object at once and lets the first one take the scene over again.</para>
/// </summary>
public sealed partial class AdsPluginScript : Component
{
    private const string NotFound = "Cannot Find Object with AdsPlugin Attached.............";

    public bool isTestAdsEnabled;
    public ScreenOrientation screenOrientation = ScreenOrientation.LandscapeLeft;
    public SceneObject? rewardedNoAvailablePopup;
    public SceneObject? consentScreen;
    public string privacyPolicy = "";
    public static AdsPluginScript? instance;
    public static bool userConsent;
    public Admob? admob;
    public static string removeAdsPrefs = SaveKeys.RemoveAds;

    /// <summary>
    /// Starts data collection of the vendor analytics service; the program sets it when it wires the analytics.
    /// </summary>
    public static Action? startDataCollection;

    private bool _isCopy;
    private bool _adsStarted;

    /// <summary>
    /// Whether the first frame runs the consent check. The ads test screen started on its own brings a facade with it
    /// off, since the check would send it on to the splash; it starts the network with <see cref="StartNetworkInPlace"/>.
    /// </summary>
    public bool ChecksConsent { get; init; } = true;

    /// <summary>Whether this program has started the ad network.</summary>
    public bool AdsStarted => _adsStarted;

    /// <summary>Raised when the player has earned a rewarded ad's reward. Callers grant their own rewards anyway.</summary>
    public event Action? onRewardedAdComplete;

    /// <summary>The program's facade, looked up among the live components when none is registered yet.</summary>
    public static AdsPluginScript? Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (instance != null && (instance.IsDestroyed || engine == null || instance.Engine != engine))
            {
                // Left over from an engine that has gone (tests run engine after engine).
                instance = null;
            }

            if (instance == null && engine != null)
            {
                instance = engine.FindObjectOfType<AdsPluginScript>();
                if (instance == null)
                {
                    engine.Log.Warning(NotFound);
                }
            }

            return instance;
        }
    }

    private Admob? Wrapper => admob ??= GetComponent<Admob>();

    private bool RemoveAds => Engine.Prefs.GetInt(removeAdsPrefs) == 1;

    public void ShowAppOpenAd()
    {
        if (!RemoveAds && !RideInProgress)
        {
            Wrapper?.ShowAdIfAvailable();
        }
    }

    public void RequestBannerTop()
    {
        if (!RemoveAds)
        {
            Wrapper?.RequestBannerTopCenter();
        }
    }

    public void RequestBannerTopLeft()
    {
        if (!RemoveAds)
        {
            Wrapper?.RequestBannerTopLeft();
        }
    }

    public void RequestBannerTopRight()
    {
        if (!RemoveAds)
        {
            Wrapper?.RequestBannerTopRight();
        }
    }

    public void RequestBannerBottomLeft()
    {
        if (!RemoveAds)
        {
            Wrapper?.RequestBannerBottomLeft();
        }
    }

    public void RequestBannerBottomRight()
    {
        if (!RemoveAds)
        {
            Wrapper?.RequestBannerBottomRight();
        }
    }

    public void RequestBannerBottom()
    {
        if (!RemoveAds)
        {
            Wrapper?.RequestBannerBottomCenter();
        }
    }

    public void ShowBanner()
    {
        if (!RemoveAds && !RideInProgress)
        {
            Wrapper?.ShowBanner();
        }
    }

    public void HideBanner() => Wrapper?.HideBanner();

    public void RequestRectangle(AdScreenPosition pos)
    {
        if (!RemoveAds)
        {
            Wrapper?.RequestRectangleAd(pos);
        }
    }

    public void ShowRectangleAd()
    {
        if (!RemoveAds && !RideInProgress)
        {
            Wrapper?.rectangleAdBannerView?.Show();
        }
    }

    public void HideRectangleAd() => Wrapper?.rectangleAdBannerView?.Destroy();

    public void RequestInterstitial()
    {
        if (!RemoveAds)
        {
            Wrapper?.RequestInit(0);
        }
    }

    public bool IsinterstitailaAvailable() => Wrapper?.interstitial?.IsLoaded() ?? false;

    public void ShowInterstitial()
    {
        if (RemoveAds || RideInProgress)
        {
            return;
        }

        var current = Wrapper?.interstitial;
        if (current != null && current.IsLoaded())
        {
            current.Show();
            return;
        }

        Engine.Log.Warning("Interstitial is not ready yet");
    }

    public void DestroyInterstitial() => Wrapper?.interstitial?.Destroy();

    public void CreateAndLoadRewardedAd() => Wrapper?.CreateAndLoadRewardedAd();

    public bool IsRewardedAwailable() => Wrapper?.rewardedAd?.IsLoaded() ?? false;

    public void ShowRewardedAd()
    {
        if (RemoveAds)
        {
            return;
        }

        var wrapper = Wrapper;
        var current = wrapper?.rewardedAd;
        if (current != null && current.IsLoaded())
        {
            current.Show();
            return;
        }

        wrapper?.CreateAndLoadRewardedAd();
        Engine.Log.Warning("Rewarded ad is not ready yet");
    }

    public void DisablePopup() => rewardedNoAvailablePopup?.SetActive(false);

    /// <summary>The consent screen's accept button.</summary>
    public void Accept()
    {
        consentScreen?.SetActive(false);
        Engine.Prefs.SetInt(SaveKeys.Consent, 1);
        InitiaLizations();
    }

    /// <summary>The consent screen's decline button: the answer is kept and the program ends.</summary>
    public void Decline()
    {
        consentScreen?.SetActive(false);
        Engine.Prefs.SetInt(SaveKeys.Consent, 0);
        Engine.Quit();
    }

    public void GiveConsent()
    {
        startDataCollection?.Invoke();
        Engine.Log.Info("Consent has been provided. The SDK is now collecting data!");
    }

    /// <summary>Opens the privacy policy, but only a web address, and only through the host's link opener.</summary>
    public void PrivacyPolicy() => TryOpenPrivacyPolicy();

    /// <summary>
    /// Opens the privacy policy as <see cref="PrivacyPolicy"/> does, and says whether a browser took it, so a screen can
    /// show the address to type in instead.
    /// </summary>
    public bool TryOpenPrivacyPolicy()
    {
        if (!SafeLinkOpener.TryGetWebAddress(privacyPolicy, out var address))
        {
            Engine.Log.Warning("privacy policy link is not an http or https address; nothing was opened");
            return false;
        }

        if (!Engine.OpenLink(address.AbsoluteUri))
        {
            Engine.Log.Warning("privacy policy link could not be opened");
            return false;
        }

        return true;
    }

    /// <summary>Start-up once consent is given: the splash scene, and the network unless ads are removed.</summary>
    public void InitiaLizations()
    {
        Engine.Scenes.Load(SceneTable.Splash);
        // Started at most once per program, even when the first scene is entered again.
        if (!RemoveAds && !_adsStarted && Wrapper is { } wrapper)
        {
            _adsStarted = true;
            wrapper.InitializeMobileAds();
        }
    }

    /// <summary>
    /// Starts the network as accepting does, but stays in the scene: for the ads test screen started on its own.
    /// Only once the player has accepted and ads are not removed, and at most once per program; false otherwise.
    /// </summary>
    public bool StartNetworkInPlace()
    {
        if (_adsStarted || RemoveAds || Engine.Prefs.GetInt(SaveKeys.Consent) != 1 || Wrapper is not { } wrapper)
        {
            return false;
        }

        _adsStarted = true;
        wrapper.InitializeMobileAds();
        return true;
    }

    internal void RaiseRewardedAdComplete() => onRewardedAdComplete?.Invoke();

    protected override void OnCreated()
    {
        var first = instance;
        if (first != null && first != this && !first.IsDestroyed && first.Engine == Engine)
        {
            _isCopy = true;
            Enabled = false;
            first.FirstSceneEnteredAgain(this);
            SceneObject.Destroy();
            return;
        }

        instance = this;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnFirstFrame()
    {
        if (_isCopy)
        {
            return;
        }

        admob = GetComponent<Admob>();
        if (ChecksConsent)
        {
            ConsentCheck();
        }
    }

    private void ConsentCheck()
    {
        if (Engine.Prefs.GetInt(SaveKeys.Consent) == 0)
        {
            consentScreen?.SetActive(true);
            return;
        }

        consentScreen?.SetActive(false);
        InitiaLizations();
    }

    /// <summary>
    /// The first scene was loaded again and its copy of the facade is going away: do what that copy's first frame
    /// would have done, with this facade, its wrapper and the network it already started.
    /// </summary>
    private void FirstSceneEnteredAgain(AdsPluginScript copy)
    {
        var screen = copy.consentScreen;
        if ((consentScreen == null || consentScreen.IsDestroyed) && screen != null && !screen.IsDestroyed && !IsUnder(screen, copy.SceneObject))
        {
            consentScreen = screen;
        }

        ConsentCheck();
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                return true;
            }
        }

        return false;
    }
}

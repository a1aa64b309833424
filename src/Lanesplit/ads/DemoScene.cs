using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>
/// The developer's ads test screen: ten buttons in two columns of five, drawn with the immediate-mode interface, each
/// calling one facade operation. Sizes follow the screen. The pass takes the button call as a parameter, so tests can
/// drive it without a painter.
/// </summary>
public sealed class DemoScene : Component
{
    private static readonly float[] Rows = [0.05f, 0.225f, 0.4f, 0.575f, 0.75f];

    private static readonly Action<int> SetButtonTextSize = static size => Gui.ButtonStyle.FontSize = size;

    private static readonly Func<Rect, string, bool> GuiButton = Gui.Button;

    private static readonly string[] Captions =
    [
        "Request\nBanner", "Hide\nBanner", "Request\nInterstitial", "Show\nInterstitial", "Destroy\nInterstitial",
        "Request\nRewarded Ad", "Show\nRewarded Ad", "Request\nRewaded_Init", "Show\nR-Init", "Show\nOpen App",
    ];

    /// <summary>Text size of the buttons on a screen <paramref name="width"/> pixels wide.</summary>
    public static int TextSize(float width) => (int)(width * 0.035f);

    /// <summary>Button <paramref name="i"/> (left column top to bottom, then the right column) on a W x H screen.</summary>
    public static Rect ButtonRect(int i, float width, float height)
    {
        var x = i < 5 ? 0.1f * width : 0.55f * width;
        return new Rect(x, Rows[i % 5] * height, 0.35f * width, 0.15f * height);
    }

    public static string Caption(int i) => Captions[i];

    /// <summary>
    /// One interface pass: sets the button text size, draws the ten buttons in order and runs the action of a button
    /// whose press the pass reports.
    /// </summary>
    /// <param name="setTextSize">Sets the default button style's text size.</param>
    /// <param name="button">Draws a button and answers whether it was pressed in this pass.</param>
    public void RunPass(Action<int> setTextSize, Func<Rect, string, bool> button)
    {
        var screen = Engine.ScreenSize;
        setTextSize(TextSize(screen.X));
        for (var i = 0; i < Captions.Length; i++)
        {
            if (button(ButtonRect(i, screen.X, screen.Y), Captions[i]))
            {
                Press(i);
            }
        }
    }

    /// <summary>Invoked from the interface: a rectangle at the bottom left.</summary>
    public void ShowRectangleAd() => AdsPluginScript.Instance?.RequestRectangle(AdScreenPosition.BottomLeft);

    protected override void OnGui() => RunPass(SetButtonTextSize, GuiButton);

    private static void Press(int i)
    {
        // Rows 3 and 4 of the right column are drawn and pressable but do nothing.
        if (i is 7 or 8)
        {
            return;
        }

        var ads = AdsPluginScript.Instance;
        if (ads == null)
        {
            return;
        }

        switch (i)
        {
            case 0:
                ads.RequestBannerTopLeft();
                break;
            case 1:
                ads.HideBanner();
                break;
            case 2:
                ads.RequestInterstitial();
                break;
            case 3:
                ads.ShowInterstitial();
                break;
            case 4:
                ads.DestroyInterstitial();
                break;
            case 5:
                ads.CreateAndLoadRewardedAd();
                break;
            case 6:
                ads.ShowRewardedAd();
                break;
            case 9:
                ads.ShowAppOpenAd();
                break;
        }
    }
}

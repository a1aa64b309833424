using System.Numerics;
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;

namespace Lanesplit.Scenes;

/// <summary>The menu's questions and notices: leaving the game, and the privacy address when no browser opens it.</summary>
public static partial class MainMenuScene
{
    public const string QuitPanelName = "QuitPanel";
    public const string QuitConfirmName = "QuitConfirm";
    public const string QuitCancelName = "QuitCancel";
    public const string PrivacyNoticeName = "PrivacyAddressPanel";
    public const string QuitTitle = "Quit Lanesplit?";
    public const string OpenInBrowser = "Open this address in a browser: ";

    /// <summary>The X asks first; Cancel, Escape and the pad's back button keep the game open.</summary>
    private static void BuildQuitQuestion(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        var panel = Modal(canvas, QuitPanelName, QuitTitle, "Your garage and progress are saved.", Icon.Close, new Color(230, 70, 70), 560f, out var card, out _, out var cancel);
        cancel.SceneObject.Name = QuitCancelName;
        UiBuilder.Caption(cancel)!.Text = "CANCEL";
        if (cancel.TargetGraphic is Image cancelImage)
        {
            cancelImage.Color = new Color(66, 72, 90);
        }

        // Cancel, the harmless answer, is on the left and takes the focus.
        cancel.At(Anchor.Bottom, new Vector2(-180f, -40f), new Vector2(320f, 92f));
        var quit = UiBuilder.Button(card, QuitConfirmName, "QUIT", menu.QuitGame, 40f, new Color(220, 60, 60)).At(Anchor.Bottom, new Vector2(180f, -40f), new Vector2(320f, 92f));
        quit.IsDefaultFocus = false;
        ui.Quit = panel;
        ui.Popups.Insert(0, (panel, cancel));
    }

    /// <summary>When no browser opens the privacy policy, its address is shown so the player can type it in.</summary>
    private static void BuildPrivacyNotice(Canvas canvas, MenuParts ui)
    {
        var panel = Modal(canvas, PrivacyNoticeName, "PRIVACY POLICY", "", Icon.Info, Accent, 560f, out _, out var body, out var ok);
        ui.PrivacyNotice = panel;
        ui.PrivacyAddress = body;
        ui.Popups.Insert(0, (panel, ok));
    }

    private static void OpenPrivacyPolicy(GameEngine e, MenuParts ui)
    {
        var ads = AdsPluginScript.Instance;
        var address = ads?.privacyPolicy ?? ConsentScene.PrivacyPolicyLink;
        if (!SafeLinkOpener.TryGetWebAddress(address, out var uri))
        {
            // Nothing worth showing; the facade has logged why.
            ads?.PrivacyPolicy();
            return;
        }

        var opened = ads != null ? ads.TryOpenPrivacyPolicy() : e.OpenLink(uri.AbsoluteUri);
        if (!opened)
        {
            ShowPrivacyAddress(ui, uri.AbsoluteUri);
        }
    }

    private static void ShowPrivacyAddress(MenuParts ui, string address)
    {
        if (ui.PrivacyNotice != null && ui.PrivacyAddress != null)
        {
            ui.PrivacyAddress.Text = OpenInBrowser + address;
            ui.PrivacyNotice.SetActive(true);
        }
    }
}

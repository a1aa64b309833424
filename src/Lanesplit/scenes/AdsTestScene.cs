using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Input;

namespace Lanesplit.Scenes;

/// <summary>
/// Build index 11: the developer's ads test screen, ten immediate-mode buttons over a plain backdrop with a status
/// line. Started on its own (--scene 11) there is no facade yet, so it brings one that skips the consent check,
/// which would send it on to the splash; the status line starts the network once the player has accepted.
/// </summary>
public static class AdsTestScene
{
    public static void Build(GameEngine engine)
    {
        GameControls.Of(engine);
        var canvas = UiBuilder.Canvas(engine, "AdsTestBackdrop", sortOrder: -10);
        // Nothing on this canvas takes the pointer: a press on it would be kept from the immediate-mode buttons.
        var back = UiBuilder.Panel(canvas, "Backdrop", new Color(30, 36, 50));
        back.GradientBottom = new Color(12, 14, 20);
        back.RaycastTarget = false;
        var status = UiBuilder.Label(back, "Status", "", 26f, new Color(200, 206, 220), TextAlign.Center)
            .Span(new System.Numerics.Vector2(0f, 0.905f), new System.Numerics.Vector2(1f, 1f), 40f, 0f, 40f, 12f);
        status.AutoShrink = true;

        if (engine.FindObjectOfType<AdsPluginScript>() == null)
        {
            var plugin = engine.CreateObject("AdsPlugin");
            plugin.Add(new AdsPluginScript { ChecksConsent = false, privacyPolicy = ConsentScene.PrivacyPolicyLink });
            plugin.AddComponent<Admob>();
        }

        var screen = engine.CreateObject("AdsTestScreen");
        screen.AddComponent<DemoScene>();
        screen.Add(new AdsTestStatus { Text = status });
    }
}

using System.Numerics;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Tests.Ads;

/// <summary>
/// A quick stand-in for the splash scene, for the ads tests' short consent-to-splash runs: the title and a short
/// real-time loading bar, then on to the first scene that exists of the main menu, the free ride and the showcase.
/// </summary>
internal static class SplashStandIn
{
    /// <summary>Real seconds the bar takes to fill.</summary>
    public const float Seconds = 1.2f;

    private static readonly int[] NextScenes = [SceneTable.MainMenu, SceneTable.FreeRide, SceneTable.Showcase];

    /// <summary>Where the stand-in goes once full, or -1 when none of those scenes is registered.</summary>
    public static int NextScene(SceneManager scenes)
    {
        foreach (var index in NextScenes)
        {
            if (scenes.Exists(index))
            {
                return index;
            }
        }

        return -1;
    }

    public static void Build(GameEngine engine)
    {
        var canvas = UiBuilder.Canvas(engine, "Splash");
        var back = UiBuilder.Panel(canvas, "Backdrop", new Color(14, 22, 40));
        back.GradientBottom = new Color(6, 8, 14);
        var title = UiBuilder.Label(back, "Title", "LANESPLIT", 120f, Color.White, TextAlign.Center, bold: true)
            .At(Anchor.Center, new Vector2(0f, -90f), new Vector2(1400f, 150f));
        title.ShadowColor = new Color(0, 0, 0, 120);
        title.ShadowOffset = new Vector2(4f, 5f);
        UiBuilder.Label(back, "Loading", "Loading...", 36f, new Color(170, 178, 196))
            .At(Anchor.Center, new Vector2(0f, 40f), new Vector2(800f, 50f));
        var bar = UiBuilder.ProgressBar(back, "Bar", 0f, 100f, 0f, new Color(245, 150, 30))
            .At(Anchor.Center, new Vector2(0f, 110f), new Vector2(760f, 22f));
        canvas.SceneObject.Add(new SplashStandInBar { Bar = bar });
    }
}

/// <summary>Fills the stand-in's bar in real time and loads the next scene when it is full.</summary>
internal sealed class SplashStandInBar : Component
{
    private float _elapsed;
    private bool _done;

    public Slider? Bar { get; set; }

    protected override void OnFrame()
    {
        if (_done)
        {
            return;
        }

        _elapsed += Engine.Time.UnscaledDeltaTime;
        var full = Math.Clamp(_elapsed / SplashStandIn.Seconds, 0f, 1f);
        Bar?.SetValueWithoutNotify(full * 100f);
        if (full < 1f)
        {
            return;
        }

        _done = true;
        var next = SplashStandIn.NextScene(Engine.Scenes);
        if (next < 0)
        {
            Engine.Log.Warning("splash: no scene to go on to");
            return;
        }

        Engine.Scenes.Load(next);
    }
}

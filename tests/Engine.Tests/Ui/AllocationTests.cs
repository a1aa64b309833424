using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class AllocationTests
{
    private sealed class Hud : Component
    {
        public Label? Speed { get; set; }

        public Slider? Bar { get; set; }

        protected internal override void OnFrame()
        {
            Speed!.SetNumber(88.4f, "F0");
            Bar!.Value = 0.5f + (0.001f * (Engine.Time.FrameCount % 100));
        }

        protected internal override void OnGui()
        {
            var gui = Engine.Ui.Immediate;
            gui.Button(new Rect(10, 10, 200, 80), "Show\nInterstitial");
            gui.Button(new Rect(10, 100, 200, 80), "Hide\nBanner");
        }
    }

    [Fact]
    public void ASteadyInterfaceAllocatesNothingPerFrame()
    {
        using var ui = new UiHost(1280, 720);
        var canvas = ui.Canvas();
        var panel = UiBuilder.Panel(canvas, "Menu", UiBuilder.PanelColor, 24f).Fill(100, 100, 100, 100);
        UiBuilder.Group(panel, 0.9f);
        for (var i = 0; i < 10; i++)
        {
            UiBuilder.Button(panel, "Level" + i, "LEVEL " + i).At(50 + (i % 5 * 300), 50 + (i / 5 * 200), 250, 150);
        }

        var wrapped = UiBuilder.Label(panel, "About", "a long text that wraps over a few lines in its box", 30f).At(50, 500, 300, 200);
        wrapped.Wrap = true;
        var scroll = UiBuilder.ScrollView(panel, "Carousel").At(400, 500, 900, 300);
        UiBuilder.Stack(scroll.Content!, LayoutAxis.Horizontal, 20f).FitContent = true;
        for (var i = 0; i < 5; i++)
        {
            UiBuilder.Icon(scroll.Content!, "Bike" + i, Icon.Star, Color.White).At(0, 0, 200, 200);
        }

        var hud = ui.Engine.CreateObject("Hud").AddComponent<Hud>();
        hud.Speed = UiBuilder.Label(canvas, "Speed", "0");
        hud.Bar = UiBuilder.ProgressBar(canvas, "Bar").At(0, 0, 400, 30);

        // Hover a button and hold the pointer on the carousel, dragging it, so those paths run too.
        ui.MoveTo(400, 250);
        ui.Press(700, 500);

        ui.Step(300);
        SteadyAllocation.AssertNone(
            i =>
            {
                ui.Input.MovePointer(new System.Numerics.Vector2(700 - (i % 20), 500));
                ui.Step();
            },
            100);
    }

    [Fact]
    public void A_panel_shown_for_the_first_time_after_the_interface_settled_allocates_nothing()
    {
        // Each attempt is a fresh interface, since only a first showing can grow the lists; an attempt that allocated
        // while the JIT was at work is made again, one that allocated with the JIT idle fails.
        SteadyAllocation.AssertNone("showing a panel for the first time", 5, measure =>
        {
            using var ui = new UiHost(1280, 720);
            var canvas = ui.Canvas();
            UiBuilder.Label(canvas, "Keys", "ARROWS STEER", 28f).At(20, 20, 400, 40);

            // A panel built hidden, as a continue offer is, and a pop-up hidden once it was created, as a near miss's is.
            var panel = UiBuilder.Panel(canvas, "Offer", UiBuilder.PanelColor, 24f).Fill(100, 100, 100, 100);
            for (var i = 0; i < 30; i++)
            {
                UiBuilder.Label(panel, "Dot" + i, "o", 20f).At(40 + (i * 30), 40, 20, 20);
            }

            UiBuilder.Button(panel, "Continue", "CONTINUE").At(300, 300, 400, 100);
            panel.SceneObject.SetActive(false);
            var popup = UiBuilder.Label(canvas, "Pop-up", "+100", 40f).At(600, 300, 200, 60);
            ui.Step();
            popup.SceneObject.SetActive(false);
            ui.Step(60);

            measure(() =>
            {
                popup.SceneObject.SetActive(true);
                ui.Step(3);
                panel.SceneObject.SetActive(true);
                ui.Step(3);
                panel.SceneObject.SetActive(false);
                ui.Step(3);
            });
        });
    }
}

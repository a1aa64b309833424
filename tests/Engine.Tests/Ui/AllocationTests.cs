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
}

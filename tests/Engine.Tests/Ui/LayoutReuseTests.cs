using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

/// <summary>
/// The interface keeps the rectangles it drew until something the layout reads changes: a still interface is not
/// laid out again, and a change made between two frames is what the next press is routed against.
/// </summary>
public sealed class LayoutReuseTests
{
    public static TheoryData<string> Changes =>
    [
        "button moved",
        "button scaled",
        "button re-anchored",
        "cover hidden",
        "cover faded",
        "cover resized",
        "cover destroyed",
        "cover taken off the canvas",
        "cover's group added and faded",
        "canvas rescaled",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeBetweenFramesIsSeenByTheNextPress(string change)
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var clicks = 0;
        var button = UiBuilder.Button(canvas, "Play", "PLAY", () => clicks++).At(100, 100, 200, 100);
        var cover = UiBuilder.Panel(canvas, "Cover", Color.DarkGray).At(0, 0, 400, 300);
        var group = UiBuilder.Group(cover, 1f);
        ui.Step(3);

        // Nothing moved: the frames reuse the first layout.
        var stamp = ui.Engine.Ui.LayoutStamp;
        ui.Step(3);
        Assert.Equal(stamp, ui.Engine.Ui.LayoutStamp);

        ui.Click(200, 150);
        Assert.Equal(0, clicks);

        var at = new Vector2(200, 150);
        switch (change)
        {
            case "button moved":
                button.UiRect.AnchoredPosition += new Vector2(800, 0);
                at = new Vector2(1000, 150);
                break;
            case "button scaled":
                button.Transform.LocalScale = new Vector3(4f, 4f, 1f);
                at = new Vector2(200, 320);
                break;
            case "button re-anchored":
                button.UiRect.AnchorMin = button.UiRect.AnchorMax = new Vector2(0.5f, 0f);
                at = new Vector2(1160, 150);
                break;
            case "cover hidden":
                cover.SceneObject.SetActive(false);
                break;
            case "cover faded":
                group.Alpha = 0f;
                break;
            case "cover resized":
                cover.UiRect.SizeDelta = new Vector2(50, 50);
                break;
            case "cover destroyed":
                ui.Engine.Destroy(cover.SceneObject);
                break;
            case "cover taken off the canvas":
                cover.Transform.SetParent(null);
                break;
            case "cover's group added and faded":
                group.Enabled = false;
                cover.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "canvas rescaled":
                canvas.ReferenceSize = new Vector2(960, 540);
                cover.UiRect.SizeDelta = new Vector2(40, 40);
                at = new Vector2(400, 300);
                break;
        }

        ui.Click(at.X, at.Y);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WhatAComponentChangesInItsFrameIsDrawnInThatFrame()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var label = UiBuilder.Label(canvas, "Score", "0").At(100, 100, 200, 50);
        var mover = ui.Engine.CreateObject("Mover").AddComponent<Mover>();
        mover.Target = label.UiRect;
        ui.Step(2);

        for (var i = 0; i < 3; i++)
        {
            ui.Step();
            Assert.Equal(100f + mover.Moves, label.UiRect.ScreenRect.X, 3);
        }
    }

    [Fact]
    public void ANewWindowSizeLaysTheInterfaceOutAgain()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var panel = UiBuilder.Panel(canvas, "Panel", Color.DarkGray).Fill(0, 0, 0, 0);
        ui.Step(2);
        Assert.Equal(1920f, panel.UiRect.ScreenRect.Width, 3);

        ui.Engine.ScreenSize = new Vector2(960, 540);
        ui.Step();

        Assert.Equal(960f, panel.UiRect.ScreenRect.Width, 3);
    }

    private sealed class Mover : Component
    {
        public UiRect? Target { get; set; }

        public int Moves { get; private set; }

        protected internal override void OnFrame()
        {
            Moves++;
            Target!.AnchoredPosition += new Vector2(1, 0);
        }
    }
}

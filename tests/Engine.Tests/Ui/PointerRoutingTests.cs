/*
 * Drives a headless UI with a scripted pointer and checks which element gets the press, click or
 * hover. Tests build overlapping elements through UiBuilder, call Step so they are laid out, then
 * use UiHost's Click, Press, MoveTo and Release, which advance frames themselves. Results are read
 * from click counters and logs, or from Engine.Ui.Hovered. The last two tests also compare
 * LayoutStamp before and after changes, to show that hovering stays right without a new full
 * layout.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class PointerRoutingTests
{
    [Fact]
    public void AClickReachesOnlyTheTopmostPanelAcrossSiblingsAndCanvases()
    {
        using var ui = new UiHost();
        var clicks = new List<string>();

        // Canvas 5 is made first but sorts above canvas 0.
        var top = ui.Canvas(5);
        var bottom = ui.Canvas(0);
        UiBuilder.Button(bottom, "Under", "UNDER", () => clicks.Add("under")).At(100, 100, 400, 200);
        // Spans x 300..700 and y 150..350, while the first button spans x 100..500 and y 100..300.
        // So (350, 200) lies in both and (150, 150) in the first alone.
        UiBuilder.Button(bottom, "Sibling", "SIBLING", () => clicks.Add("sibling")).At(300, 150, 400, 200);
        UiBuilder.Button(top, "Top", "TOP", () => clicks.Add("top")).At(1000, 100, 400, 200);
        // Same rectangle as the button on canvas 5 and added after it, so creation order alone
        // would wrongly favour this one.
        UiBuilder.Button(bottom, "UnderTop", "X", () => clicks.Add("under-top")).At(1000, 100, 400, 200);
        ui.Step();

        ui.Click(150, 150); // only the first button is here
        ui.Click(350, 200); // both; the later sibling is on top
        ui.Click(1200, 200); // both canvases; the higher sort order wins
        ui.Click(1200, 700); // nothing

        Assert.Equal(["under", "sibling", "top"], clicks);
    }

    [Fact]
    public void APlainPanelOverAButtonSwallowsTheClickWhileALabelLetsItThrough()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var clicks = 0;
        UiBuilder.Button(canvas, "B", "PLAY", () => clicks++).At(100, 100, 400, 200);
        UiBuilder.Label(canvas, "Over", "A label over the button").At(100, 100, 400, 200);
        ui.Step();

        ui.Click(200, 200);
        Assert.Equal(1, clicks);

        // The panel is fully transparent and still takes the click: what blocks the pointer is the
        // panel's presence, not its visible colour.
        var cover = UiBuilder.Panel(canvas, "Cover", Color.Clear).At(0, 0, 960, 540);
        ui.Click(200, 200);
        Assert.Equal(1, clicks);

        // An inactive cover must stop blocking; the button then gets its second click.
        cover.SceneObject.SetActive(false);
        ui.Click(200, 200);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresClicksAndStillCoversWhatIsUnder()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var under = 0;
        var over = 0;
        UiBuilder.Button(canvas, "Under", "U", () => under++).At(100, 100, 400, 200);
        var button = UiBuilder.Button(canvas, "Over", "O", () => over++).At(100, 100, 400, 200);
        button.Interactable = false;
        ui.Step();

        ui.Click(300, 200);
        // Calls the button directly, without the pointer, so a disabled button has to refuse here
        // too and not just during hit testing.
        button.Click();
        Assert.Equal((0, 0), (under, over));
        Assert.Equal(SelectionState.Disabled, button.State);

        button.Interactable = true;
        ui.Click(300, 200);
        Assert.Equal((0, 1), (under, over));
    }

    [Theory]
    [InlineData(1f, true, true, "top")]
    [InlineData(0.5f, true, true, "top")]
    [InlineData(0f, true, true, "bottom")] // faded out: not there for the pointer
    [InlineData(1f, false, true, "")] // locked: covers, but nothing in it reacts
    [InlineData(1f, true, false, "bottom")] // lets the pointer through
    public void ACanvasGroupFadesLocksOrLetsThePointerThrough(float alpha, bool interactable, bool blocks, string expected)
    {
        using var ui = new UiHost();
        var clicks = new List<string>();
        var canvas = ui.Canvas();
        UiBuilder.Button(canvas, "Bottom", "B", () => clicks.Add("bottom")).At(100, 100, 400, 200);
        var panel = UiBuilder.Panel(canvas, "Panel", Color.DarkGray).At(0, 0, 800, 600);
        var group = UiBuilder.Group(panel, alpha);
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        var top = UiBuilder.Button(panel, "Top", "T", () => clicks.Add("top")).At(100, 100, 400, 200);
        ui.Step();

        ui.Click(300, 200);

        // An empty expected string means neither button was clicked, which is how the locked group
        // differs from one that lets the pointer through to the bottom button.
        Assert.Equal(expected, string.Join(",", clicks));
        // Only the group's Interactable flag reaches the button's state: at alpha 0, or with
        // BlocksRaycasts off, the button is out of the pointer's reach yet still reports itself
        // interactable.
        Assert.Equal(interactable, top.IsInteractable);
    }

    [Fact]
    public void PointerDownAndUpReachAnyElementAndUpComesWhereverThePointerIsReleased()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        // A bare element with no panel or button on it, covering x 0..600 and y 540..1080.
        var steer = UiBuilder.Element(canvas, "SteerLeft").At(0, 540, 600, 540);
        var events = UiBuilder.PointerEvents(steer);
        var log = new List<string>();
        events.PointerDown += _ => log.Add("down");
        events.PointerUp += _ => log.Add("up");
        events.Clicked += _ => log.Add("click");
        ui.Step();

        ui.Press(100, 800);
        // Five more frames with the pointer held must not repeat the down event.
        ui.Step(5);
        Assert.True(events.IsHeld);
        Assert.Equal(["down"], log);

        // This point is outside the element. The up event must still arrive, or a held control
        // would stay stuck, but no click follows because the release was elsewhere.
        ui.MoveTo(1500, 300);
        ui.Release();
        Assert.Equal(["down", "up"], log);
        Assert.False(events.IsHeld);

        // Pressing and releasing on the same spot adds the click, raised after the up event.
        ui.Click(100, 800);
        Assert.Equal(["down", "up", "down", "up", "click"], log);
    }

    [Fact]
    public void TheCanvasScalesFromTheReferenceSizeAndElementsFollowScaleAndTurn()
    {
        using var ui = new UiHost(1280f, 720f);
        var canvas = ui.Canvas();
        var clicks = 0;
        var b = UiBuilder.Button(canvas, "Centre", "C", () => clicks++).At(Anchor.Center, Vector2.Zero, new Vector2(300, 100));
        var corner = UiBuilder.Panel(canvas, "Corner", Color.Red).At(Anchor.BottomRight, new Vector2(-30, -30), new Vector2(150, 150));
        ui.Step();

        // 1280 / 1920 and 720 / 1080 are both 2/3, so width and height agree on the scale.
        Assert.Equal(2f / 3f, canvas.ScaleFactor, 4);
        // 300 x 100 units become 200 x 66.667 pixels around the screen centre (640, 360), so the
        // left edge is 640 - 100 = 540.
        AssertRect(new Rect(540, 326.667f, 200, 66.667f), b.UiRect.ScreenRect);
        // The offset scales too: 30 units are 20 pixels, which puts the right and bottom edges at
        // 1260 and 700, and the 100 pixel panel starts at 1160 and 600.
        AssertRect(new Rect(1160, 600, 100, 100), corner.UiRect.ScreenRect);

        // Halved about its middle: the old edge no longer takes the pointer.
        b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0f);
        // At half size the button spans x 590..690, so 560 misses and 640 hits.
        ui.Click(560, 360);
        ui.Click(640, 360);
        Assert.Equal(1, clicks);

        // A quarter turn makes a wide button tall.
        b.Transform.LocalScale = Vector3.One;
        b.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        ui.Step();
        Assert.Equal(66.667f, b.UiRect.ScreenRect.Width, 2);
        Assert.Equal(200f, b.UiRect.ScreenRect.Height, 2);
        // Turned, the button spans about x 607..673 and y 260..460. Now y 300 hits, though it was
        // above the flat button, and x 560 misses, though it was inside it.
        ui.Click(640, 300);
        ui.Click(560, 360);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void DraggingAScrollViewOverAButtonIsNotAClick()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var scroll = UiBuilder.ScrollView(canvas, "View").At(0, 0, 1000, 400);
        // Content wider than the 1000 unit viewport gives the drag somewhere to scroll to.
        scroll.Content!.SizeDelta = new Vector2(3000, 0);
        var clicks = 0;
        UiBuilder.Button(scroll.Content, "Item", "ITEM", () => clicks++).At(100, 50, 300, 200);
        ui.Step();

        ui.Press(200, 150);
        ui.MoveTo(150, 150);
        // The content follows by at most 100 units, so the pointer is still over the item on
        // release. The click is therefore dropped because of the drag, not because the pointer
        // left the button.
        ui.MoveTo(100, 150);
        ui.Release();
        Assert.Equal(0, clicks);
        Assert.True(scroll.HorizontalNormalizedPosition > 0f);

        // A small wobble while pressing is still a click.
        scroll.HorizontalNormalizedPosition = 0f;
        ui.Step();
        ui.Press(200, 150);
        ui.MoveTo(204, 152);
        ui.Release();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Compares to two decimals, because expected values such as 66.667 are themselves rounded.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
    /// <summary>A pointer held still is not tested against the whole tree again each frame, yet what is hovered
    /// follows a cover that stops or starts taking the pointer, slides away and back, is destroyed, and the pointer
    /// moving off.</summary>
    [Fact]
    public void AStillPointerHoversWhatTakesItNowWithoutANewLayout()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var button = UiBuilder.Button(canvas, "Under", "UNDER").At(100, 100, 400, 200);
        var cover = UiBuilder.Panel(canvas, "Cover", Color.DarkGray).At(100, 100, 400, 200);
        ui.MoveTo(200, 150);
        Assert.Equal(cover.UiRect, ui.Engine.Ui.Hovered);
        // Taken once the first layout is done; an equal stamp later proves that no full layout ran
        // in between.
        var stamp = ui.Engine.Ui.LayoutStamp;

        cover.RaycastTarget = false;
        ui.Step();
        Assert.Equal(button.UiRect, ui.Engine.Ui.Hovered);
        Assert.Equal(stamp, ui.Engine.Ui.LayoutStamp);

        cover.RaycastTarget = true;
        ui.Step();
        Assert.Equal(cover.UiRect, ui.Engine.Ui.Hovered);

        // Slid away and back, laid out alone each time.
        cover.UiRect.AnchoredPosition += new Vector2(800, 0);
        ui.Step();
        Assert.Equal(button.UiRect, ui.Engine.Ui.Hovered);
        cover.UiRect.AnchoredPosition -= new Vector2(800, 0);
        ui.Step();
        Assert.Equal(cover.UiRect, ui.Engine.Ui.Hovered);
        Assert.Equal(stamp, ui.Engine.Ui.LayoutStamp);

        ui.Engine.Destroy(cover.SceneObject);
        ui.Step();
        Assert.Equal(button.UiRect, ui.Engine.Ui.Hovered);

        ui.MoveTo(1500, 900);
        Assert.Null(ui.Engine.Ui.Hovered);
    }

    /// <summary>Two parts far apart in the draw order, both laid out alone every frame, with a still one between
    /// them: the hit goes to whichever is on top under the pointer as each slides in and out, and the one between
    /// keeps its place without a new layout.</summary>
    [Fact]
    public void AStillPointerFollowsPartsMovingApartInTheDrawOrder()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        // Low starts away from the pointer at x 200, while Middle and High start over it. Creation
        // order is draw order, so High beats Middle and Middle beats Low wherever they overlap.
        var low = UiBuilder.Panel(canvas, "Low", Color.Red).At(1000, 100, 400, 200);
        UiBuilder.Panel(canvas, "Filler", Color.Gray).At(1500, 800, 50, 50);
        var middle = UiBuilder.Panel(canvas, "Middle", Color.DarkGray).At(100, 100, 400, 200);
        UiBuilder.Panel(canvas, "Filler 2", Color.Gray).At(1600, 800, 50, 50);
        var high = UiBuilder.Panel(canvas, "High", Color.Blue).At(100, 100, 400, 200);
        ui.MoveTo(200, 150);
        var stamp = ui.Engine.Ui.LayoutStamp;
        var wobble = 0f;

        // Places both moving parts and runs one frame. The wobble flips between 0.5 and 0, so even
        // two calls with equal arguments change both positions: Frame(1000, 100) gives 1000.5 and
        // 100.5 first, then 1000 and 100.
        void Frame(float lowX, float highX)
        {
            // Both parts move every frame, by a hair when they stay put.
            wobble = wobble == 0f ? 0.5f : 0f;
            low.UiRect.AnchoredPosition = new Vector2(lowX + wobble, 100);
            high.UiRect.AnchoredPosition = new Vector2(highX + wobble, 100);
            ui.Step();
        }

        Frame(1000, 100);
        Assert.Equal(high.UiRect, ui.Engine.Ui.Hovered);
        Frame(1000, 1000);
        Assert.Equal(middle.UiRect, ui.Engine.Ui.Hovered);
        // Low arrives under the pointer but below Middle, so the hit must not change.
        Frame(100, 1000);
        Assert.Equal(middle.UiRect, ui.Engine.Ui.Hovered);
        // With High away and Middle not taking the pointer, the hit falls through to Low.
        middle.RaycastTarget = false;
        Frame(100, 1000);
        Assert.Equal(low.UiRect, ui.Engine.Ui.Hovered);
        middle.RaycastTarget = true;
        Frame(100, 100);
        Assert.Equal(high.UiRect, ui.Engine.Ui.Hovered);
        Frame(1000, 1000);
        Assert.Equal(middle.UiRect, ui.Engine.Ui.Hovered);
        // Low and High are both away and Middle is switched off, so nothing is left to hover.
        middle.RaycastTarget = false;
        Frame(1000, 1000);
        Assert.Null(ui.Engine.Ui.Hovered);
        Assert.Equal(stamp, ui.Engine.Ui.LayoutStamp);
    }
}

/*
 * Checks how a slider's value responds to code, pointer and arrow keys, and when it raises
 * OnValueChanged. Each test builds a slider in a headless UI, and all but the keyboard test
 * collect the raised values in a list, so missing or repeated events show up as well as wrong
 * values. A progress bar serves as the counterpart that shows a value but ignores the pointer.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class SliderTests
{
    [Theory]
    [InlineData(0f, 1f, false, 0.3f, 0.3f)]
    [InlineData(0f, 1f, false, 2.5f, 1f)] // a speed bar past full shows full
    [InlineData(0f, 1f, false, -4f, 0f)]
    [InlineData(0f, 99f, false, 120f, 99f)] // a loading bar clamps to its own maximum
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(30f, 150f, false, 75f, 75f)]
    public void TheValueIsClampedToTheRangeAndRaisesTheEventOnce(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiHost();
        var slider = UiBuilder.Slider(ui.Canvas(), "S", min, max, min);
        slider.WholeNumbers = whole;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = set;
        // The second, equal assignment changes nothing and must raise no event.
        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
        // The slider starts at min, so a result equal to min is no change: -4 clamps to 0 and the
        // list stays empty.
        Assert.Equal(expected == min ? [] : new[] { expected }, seen);
    }

    [Fact]
    public void NotANumberIsIgnoredAndANarrowerRangeReclampsWithTheEvent()
    {
        using var ui = new UiHost();
        var slider = UiBuilder.Slider(ui.Canvas(), "S", 0f, 10f, 8f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = float.NaN;
        // Infinity is ignored like NaN, not clamped to the maximum of 10.
        slider.NormalizedValue = float.PositiveInfinity;
        Assert.Equal(8f, slider.Value);

        // Lowering the maximum pulls 8 down to 5 and raises the event; the silent set to 1
        // afterwards must leave the list at just 5.
        slider.MaxValue = 5f;
        Assert.Equal(5f, slider.Value);
        slider.SetValueWithoutNotify(1f);
        Assert.Equal([5f], seen);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void DraggingAlongTheTrackSetsTheValueAndABarThatOnlyShowsIgnoresThePointer()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();

        // 1000 wide, 40 high: the handle's radius of 20 keeps the usable track at x 120..1080.
        var slider = UiBuilder.Slider(canvas, "Volume", 0f, 1f, 0f).At(100, 100, 1000, 40);
        var bar = UiBuilder.ProgressBar(canvas, "Loading", 0f, 100f, 10f).At(100, 300, 1000, 40);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        ui.Step();

        ui.Press(600, 120);
        // (600 - 120) / 960 = 0.5, and the next move gives (840 - 120) / 960 = 0.75.
        Assert.Equal(0.5f, slider.Value, 3);
        ui.MoveTo(840, 125);
        Assert.Equal(0.75f, slider.Value, 3);
        ui.MoveTo(5000, 125);
        ui.Release();
        Assert.Equal(1f, slider.Value);
        // One event for the press and one for each of the two moves; the release adds none.
        Assert.Equal(3, seen.Count);

        ui.Click(600, 320);
        Assert.Equal(10f, bar.Value);
        Assert.Equal(SelectionState.Disabled, bar.State);
    }

    [Fact]
    public void ArrowKeysStepAFocusedSliderInsteadOfMovingFocus()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var slider = UiBuilder.Slider(canvas, "Sound", 0f, 1f, 0.5f).At(100, 100, 600, 60);
        // A neighbour that the right arrow could move focus to if the slider did not use the key
        // itself.
        UiBuilder.Button(canvas, "Right", "R").At(900, 100, 200, 60);
        ui.Step();
        ui.Engine.Ui.SetFocus(slider);

        ui.Tap(Key.Right);
        ui.Tap(Key.Right);
        ui.Tap(Key.Left);

        // Two steps up and one down from 0.5 leave a net step of 0.1, a tenth of the range.
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Same(slider, ui.Engine.Ui.Focused);
    }
}

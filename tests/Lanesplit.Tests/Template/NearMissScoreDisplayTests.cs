/*
 * Checks the near-miss pop-up on a canvas built by the test: the side picks its horizontal offset,
 * the text carries the score with a plus sign, and the label switches off when its time is over.
 * Sides other than 0, 1 and 2 must show nothing. The display is created while the scene loads and
 * stepped once before Show is called.
 */
using System.Numerics;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

public sealed class NearMissScoreDisplayTests
{
    [Theory]
    [InlineData(0, -75f)]
    [InlineData(1, 75f)]
    [InlineData(2, 0f)]
    public void A_pop_up_shows_the_score_beside_its_rest_position_by_side(int side, float x)
    {
        using var host = WorldFixture.Host();
        NearMissScoreDisplay? display = null;
        WorldFixture.Load(host, e => display = NearMissScoreDisplay.Create(UiBuilder.Canvas(e, "HUD"), new Vector2(0f, 300f)));
        host.Step();

        display!.Show(266, side);

        var label = ActiveLabel(display);
        Assert.Equal("+266", label.Text);
        Assert.Equal(x, UiRect.Of(label.SceneObject).AnchoredPosition.X);

        // It rises while it fades and is gone after its time.
        host.Step(20);
        // The position is relative to the display, so the 300 given to Create does not appear
        // here; after 20 steps the label is still below zero.
        Assert.True(UiRect.Of(label.SceneObject).AnchoredPosition.Y < 0f);
        host.RunFor(display.Duration);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Any_other_side_is_ignored(int side)
    {
        using var host = WorldFixture.Host();
        NearMissScoreDisplay? display = null;
        WorldFixture.Load(host, e => display = NearMissScoreDisplay.Create(UiBuilder.Canvas(e, "HUD"), Vector2.Zero));
        host.Step();

        display!.Show(100, side);

        // Neither the counter nor any label may change, so a rejected side leaves no trace.
        Assert.Equal(0, display.Shown);
        Assert.All(display.Labels, l => Assert.False(l.SceneObject.ActiveSelf));
    }

    private static Label ActiveLabel(NearMissScoreDisplay display)
    {
        foreach (var l in display.Labels)
        {
            if (l.SceneObject.ActiveSelf)
            {
                return l;
            }
        }

        // Throwing makes a missing pop-up fail here with a clear message.
        throw new InvalidOperationException("no pop-up shown");
    }
}

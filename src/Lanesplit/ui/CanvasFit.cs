using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui;

/// <summary>
/// Scales a canvas so the whole 1920x1080 reference layout fits inside the window, whatever its shape: a window
/// narrower than 16:9 (1024x768) gets the full reference width and extra height, a wider one (2560x1080) the full
/// reference height and extra width. Blending the two ratios instead would leave a short canvas on a wide window, where
/// panels built for 1080 units of height run into each other. At 16:9 nothing changes.
/// </summary>
public sealed class CanvasFit : Component
{
    private Canvas? _canvas;
    private System.Numerics.Vector2 _fittedFor;

    /// <summary>Adds the fit to a canvas and applies it at once.</summary>
    public static Canvas Apply(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        (canvas.SceneObject.GetComponent<CanvasFit>() ?? canvas.SceneObject.AddComponent<CanvasFit>()).Fit();
        return canvas;
    }

    protected override void OnCreated() => Fit();

    // Late in the frame, so a resized window is fitted before the interface is drawn.
    protected override void OnLateFrame()
    {
        if (Engine.ScreenSize != _fittedFor)
        {
            Fit();
        }
    }

    private void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        var screen = Engine.ScreenSize;
        _fittedFor = screen;
        if (_canvas == null || screen.X <= 0f || screen.Y <= 0f)
        {
            return;
        }

        var reference = _canvas.ReferenceSize;
        var wider = screen.X * reference.Y > reference.X * screen.Y;
        _canvas.MatchWidthOrHeight = wider ? 1f : 0f;
    }
}

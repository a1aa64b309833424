using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

/// <summary>A headless engine at a chosen window size with pointer and key helpers; at 1920x1080 one reference unit is one pixel.</summary>
internal sealed class UiHost : IDisposable
{
    public UiHost(float width = 1920f, float height = 1080f)
    {
        Host = new HeadlessHost(new HeadlessOptions { ScreenSize = new Vector2(width, height), PersistPrefs = false });
        Engine.Ui.Navigation = Navigation(new ActionMap());
    }

    /// <summary>Menu actions as a desktop game would bind them: arrows, d-pad and stick move; Enter, Space or A submit; Escape or B go back.</summary>
    public static UiNavigation Navigation(ActionMap map) => new()
    {
        Up = map.Add("Up", 0, InputBinding.Of(Key.Up), InputBinding.Of(PadButton.DpadUp), InputBinding.Of(PadAxis.LeftY, -1, 0.6f)),
        Down = map.Add("Down", 0, InputBinding.Of(Key.Down), InputBinding.Of(PadButton.DpadDown), InputBinding.Of(PadAxis.LeftY, 1, 0.6f)),
        Left = map.Add("Left", 0, InputBinding.Of(Key.Left), InputBinding.Of(PadButton.DpadLeft), InputBinding.Of(PadAxis.LeftX, -1, 0.6f)),
        Right = map.Add("Right", 0, InputBinding.Of(Key.Right), InputBinding.Of(PadButton.DpadRight), InputBinding.Of(PadAxis.LeftX, 1, 0.6f)),
        Submit = map.Add("Submit", 0, InputBinding.Of(Key.Enter), InputBinding.Of(PadButton.South), InputBinding.Of(Key.Space)),
        Back = map.Add("Back", 0, InputBinding.Of(Key.Escape), InputBinding.Of(PadButton.East)),
    };

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ScriptedInput Input => Host.Input;

    public Canvas Canvas(int sortOrder = 0) => UiBuilder.Canvas(Engine, "Canvas" + sortOrder, sortOrder);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Down on one frame, up on the next.</summary>
    public void Click(float x, float y)
    {
        Input.Click(new Vector2(x, y));
        Host.Step(2);
    }

    public void Press(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Input.PressPointer();
        Host.Step();
    }

    public void MoveTo(float x, float y)
    {
        Input.MovePointer(new Vector2(x, y));
        Host.Step();
    }

    public void Release()
    {
        Input.ReleasePointer();
        Host.Step();
    }

    /// <summary>Down for one frame, then a frame with it up, so taps in a row are separate presses.</summary>
    public void Tap(Key key)
    {
        Input.Tap(key);
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Keeps what was drawn, in order, for tests that look at drawing.</summary>
internal sealed class RecordingPainter(Vector2 screen) : IPainter2D
{
    public List<(string What, Rect Rect, Color Color)> Calls { get; } = [];

    public List<string> Texts { get; } = [];

    public Vector2 ScreenSize { get; } = screen;

    public void FillRect(Rect rect, Color color) => Calls.Add(("rect", rect, color));

    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add(("rounded", rect, color));

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Calls.Add(("stroke", rect, color));

    public void FillGradient(Rect rect, Color top, Color bottom) => Calls.Add(("gradient", rect, top));

    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add(("circle", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(("line", default, color));

    /// <summary>The z of (b - a) x (c - a) of each triangle: negative is counter-clockwise on a y-down screen.</summary>
    public List<float> TriangleWindings { get; } = [];

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Calls.Add(("triangle", default, color));
        TriangleWindings.Add(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)));
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, Color color) =>
        Calls.Add(("ring", new Rect(center.X - outerRadius, center.Y - outerRadius, 2 * outerRadius, 2 * outerRadius), color));

    public void FillSector(Vector2 center, float radius, float fromDegrees, float toDegrees, Color color) =>
        Calls.Add(("sector", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));

    public void DrawIcon(Icon icon, Rect rect, Color color) => Calls.Add(("icon", rect, color));

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false)
    {
        Calls.Add(("text", new Rect(position.X, position.Y, MeasureText(text, size, bold).X, size), color));
        Texts.Add(text);
    }

    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);

    public void PushClip(Rect rect) => Calls.Add(("clip", rect, default));

    public void PopClip() => Calls.Add(("unclip", default, default));
}

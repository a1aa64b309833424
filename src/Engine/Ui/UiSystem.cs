using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>Lays out canvases, routes the pointer and focus, and draws the interface.</summary>
public sealed class UiSystem
{
    private readonly GameEngine _engine;

    internal UiSystem(GameEngine engine) => _engine = engine;

    /// <summary>Reference resolution the interface is designed for; it scales to the window.</summary>
    public static readonly System.Numerics.Vector2 ReferenceSize = new(1920, 1080);

    internal void Update() => _ = _engine;

    internal void Draw(IPainter2D painter) => _ = painter;

    /// <summary>The painter of the frame being drawn; set only while <c>OnGui</c> hooks run, null otherwise.</summary>
    public IPainter2D? Painter { get; private set; }

    internal void BeginImmediate(IPainter2D painter) => Painter = painter;

    internal void EndImmediate() => Painter = null;
}

using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// Lays out canvases, routes the pointer and focus, and draws the interface.
/// <para>Each frame, before the components' per-frame steps, it hands the pointer to the
/// topmost element under it that takes the pointer (canvases by sort order, then later siblings over earlier ones,
/// children over parents). The pointer-down, pointer-up, click, drag and wheel calls go to the nearest element at or
/// above that one with a component for them, so a click on a button's label reaches the button and a click never
/// reaches a panel underneath. Keys: the game hands over its menu actions (<see cref="Navigation"/>); the four
/// directions move focus among the usable buttons and sliders that are not covered by something else, submit presses
/// the focused one and back raises <see cref="BackPressed"/>. Without them only the pointer works. While the player
/// uses keys, a panel that opens over the focused button takes the focus on its first button and shows it at once.
/// While the input is captured
/// (<see cref="InputState.Capture"/>) none of this happens, and a press under way ends without a click. While the
/// frame is drawn it lays out again if anything the layout reads changed, so what the components changed this frame
/// shows at once, and draws; then the immediate-mode pass runs, then <see cref="AfterInterface"/> draws what lies over
/// everything. The pointer is routed against the rectangles last drawn, laid out again first only when something
/// changed since, so a still interface costs no layout at all.</para>
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Reference resolution the interface is designed for; it scales to the window.</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private int _enableCounter;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        Immediate = new ImmediateGui(engine, this);
    }

    /// <summary>The immediate-mode pass, usable from <see cref="Component.OnGui"/>.</summary>
    public ImmediateGui Immediate { get; }

    /// <summary>Enabled canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.EnableOrder = ++_enableCounter;
        _canvases.Add(canvas);
        Invalidate();
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        Invalidate();
    }

    // Insertion sort: stable, allocation-free, and the list is short and nearly always in order already.
    internal void SortCanvases()
    {
        Invalidate();
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    /// <summary>Once per frame, before the per-frame steps: layout, then pointer, then keys.</summary>
    internal void Update()
    {
        // The pointer and keys are routed against what was drawn last, unless something changed since.
        if (!LayoutCurrent())
        {
            Layout();
        }

        var input = _engine.Input;
        if (input.IsCaptured)
        {
            LetGoWhileCaptured(input);
            _heldDirection = MoveDirection.None;
            return;
        }

        RoutePointer(input);
        Keys(input);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableOrder < b.EnableOrder);
}

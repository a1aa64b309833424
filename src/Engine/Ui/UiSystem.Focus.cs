using System.Numerics;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

// Focus and keys: the menu actions move focus among the usable buttons and sliders, press the focused one and go
// back.
public sealed partial class UiSystem
{
    private const float FirstRepeat = 0.45f;
    private const float NextRepeat = 0.12f;
    private const float RowTolerance = 8f;

    private Selectable? _focused;
    private MoveDirection _heldDirection;
    private double _repeatAt;
    private MoveDirection _immediateMove;
    private bool _immediateSubmit;
    // The player's last press was a key or a pad button rather than the pointer.
    private bool _keysInUse;

    /// <summary>Raised when the player presses Escape or the pad's east button.</summary>
    public event Action? BackPressed;

    /// <summary>The actions that move focus, press and go back; null leaves the interface to the pointer.</summary>
    public UiNavigation? Navigation { get; set; }

    /// <summary>The button or slider with keyboard focus, or null.</summary>
    public Selectable? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>Whether the focus ring shows: after the player used keys, until the pointer goes down.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Moves keyboard focus (null clears it); <paramref name="visible"/> shows the focus ring.</summary>
    public void SetFocus(Selectable? selectable, bool visible = true)
    {
        _focused = selectable;
        FocusVisible = selectable != null && visible;
    }

    /// <summary>The direction keys moved in this frame when the retained interface had nothing to focus.</summary>
    internal MoveDirection TakeImmediateMove()
    {
        var d = _immediateMove;
        _immediateMove = MoveDirection.None;
        return d;
    }

    internal bool TakeImmediateSubmit()
    {
        var s = _immediateSubmit;
        _immediateSubmit = false;
        return s;
    }

    private void Keys(InputState input)
    {
        if (AnyPress(input))
        {
            _keysInUse = true;
        }

        if (Navigation is not { } nav)
        {
            return;
        }

        if (Pressed(nav.Back, input))
        {
            RaiseBack();
        }

        var move = ReadMove(nav, input);
        if (move != MoveDirection.None)
        {
            // The stick moves focus without pressing anything.
            _keysInUse = true;
        }

        // Alt+Enter is the desktop's fullscreen switch, not a press of the focused button.
        var submit = Pressed(nav.Submit, input) && !input.IsDown(Key.LeftAlt) && !input.IsDown(Key.RightAlt);
        if (move == MoveDirection.None && !submit)
        {
            return;
        }

        var focused = Focused;
        if (focused != null && !IsEligible(focused))
        {
            focused = null;
        }

        if (move != MoveDirection.None)
        {
            if (focused == null)
            {
                var first = PickDefault();
                if (first != null)
                {
                    SetFocus(first);
                }
                else
                {
                    _immediateMove = move;
                }
            }
            else if (!FocusVisible)
            {
                // The first key press after using the pointer only shows where focus is.
                FocusVisible = true;
            }
            else if (!focused.OnMove(move))
            {
                var next = FindInDirection(focused, move);
                if (next != null)
                {
                    SetFocus(next);
                }
            }
        }

        if (submit)
        {
            if (focused != null && FocusVisible)
            {
                try
                {
                    focused.OnSubmit();
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, $"submit on '{focused.Name}'");
                }
            }
            else if (focused == null)
            {
                var first = PickDefault();
                if (first != null)
                {
                    SetFocus(first);
                }
                else
                {
                    _immediateSubmit = true;
                }
            }
            else
            {
                FocusVisible = true;
            }
        }
    }

    private static bool AnyPress(InputState input) => input.AnyPressed();

    /// <summary>
    /// With keys in use, a focus that went away or lies under a newly opened panel moves to that panel's first button,
    /// shown at once, so a dialog opened from the keyboard or pad never waits for a key press to show where it is.
    /// </summary>
    private void FollowKeys()
    {
        if (!_keysInUse || _engine.Input.IsCaptured)
        {
            return;
        }

        var focused = Focused;
        if (focused != null && IsEligible(focused))
        {
            return;
        }

        var first = PickDefault();
        if (first != null)
        {
            SetFocus(first);
        }
    }

    private void RaiseBack()
    {
        var handlers = BackPressed;
        if (handlers == null)
        {
            return;
        }

        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, "back handler");
            }
        }
    }

    private static bool Pressed(InputAction? action, InputState input) => action != null && action.WasPressed(input);

    private static bool Held(InputAction? action, InputState input) => action != null && action.IsHeld(input);

    /// <summary>A direction pressed this frame, or repeating while held.</summary>
    private MoveDirection ReadMove(UiNavigation nav, InputState input)
    {
        var held =
            Held(nav.Left, input) ? MoveDirection.Left :
            Held(nav.Right, input) ? MoveDirection.Right :
            Held(nav.Up, input) ? MoveDirection.Up :
            Held(nav.Down, input) ? MoveDirection.Down :
            MoveDirection.None;
        var now = _engine.Time.UnscaledTime;
        if (held == MoveDirection.None)
        {
            _heldDirection = MoveDirection.None;
            return MoveDirection.None;
        }

        if (held != _heldDirection)
        {
            _heldDirection = held;
            _repeatAt = now + FirstRepeat;
            return held;
        }

        if (now >= _repeatAt)
        {
            _repeatAt = now + NextRepeat;
            return held;
        }

        return MoveDirection.None;
    }

    /// <summary>Usable, laid out, on a canvas that navigates, and not covered by anything else at its middle.</summary>
    private bool IsEligible(Selectable s)
    {
        if (s.IsDestroyed || !s.Navigable || !s.IsInteractable)
        {
            return false;
        }

        var r = s.UiRect;
        if (!r.IsLaidOut || r.Canvas is not { KeyboardNavigation: true })
        {
            return false;
        }

        var hit = Raycast(r.ScreenRect.Center);
        return hit != null && hit.Transform.IsChildOf(r.Transform);
    }

    private Selectable? PickDefault()
    {
        Selectable? best = null;
        Canvas? bestCanvas = null;
        for (var i = _selectables.Count - 1; i >= 0; i--)
        {
            var s = _selectables[i];
            if (!IsEligible(s))
            {
                continue;
            }

            if (s.IsDefaultFocus)
            {
                return s;
            }

            // The topmost canvas with anything to focus wins; in it, the top-left-most element.
            var canvas = s.UiRect.Canvas;
            if (bestCanvas != null && canvas != bestCanvas)
            {
                continue;
            }

            bestCanvas = canvas;
            if (best == null || TopLeftOf(s.UiRect.ScreenRect, best.UiRect.ScreenRect))
            {
                best = s;
            }
        }

        return best;
    }

    private static bool TopLeftOf(Rect a, Rect b) =>
        a.Y < b.Y - RowTolerance || (MathF.Abs(a.Y - b.Y) <= RowTolerance && a.X < b.X);

    private Selectable? FindInDirection(Selectable from, MoveDirection move)
    {
        var chosen = move switch
        {
            MoveDirection.Down => from.SelectOnDown,
            MoveDirection.Up => from.SelectOnUp,
            _ => null,
        };
        if (chosen is { IsDestroyed: false } && chosen != from && IsEligible(chosen))
        {
            return chosen;
        }

        var dir = move switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };
        var origin = from.UiRect.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == from)
            {
                continue;
            }

            // Only what lies within 45 degrees of the direction; straight ahead beats nearer but off to the side.
            var d = s.UiRect.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, dir);
            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            if (along <= 1f || across > along)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore && IsEligible(s))
            {
                best = s;
                bestScore = score;
            }
        }

        return best;
    }
}

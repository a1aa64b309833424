using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;
using Lanesplit.Platform.Template;

namespace Lanesplit.Ads;

/// <summary>
/// Beside a panel's card: opens the <see cref="RectangleAd"/> on <see cref="slot"/> while the screen's margin left of
/// <see cref="card"/> holds a medium rectangle in its top-left corner, and closes it (which destroys the rectangle)
/// when the window is too narrow for one, when the panel closes and while a ride is on. A rectangle is a big box at
/// phone density, so on most windows the margin is too narrow and nothing shows; it never covers the card.
/// <para>It waits until the card's elements have slid into place: they come in from the side, under the margin.</para>
/// </summary>
public sealed class RectangleAdSlot : Component
{
    /// <summary>Window pixels kept clear between the rectangle and the card.</summary>
    public const float Gap = 16f;

    /// <summary>The card the rectangle must stay clear of.</summary>
    public UiRect? card;

    /// <summary>The object that carries the rectangle trigger; inactive until the margin holds the rectangle.</summary>
    public SceneObject? slot;

    /// <summary>Real seconds the panel is open before the rectangle may come, so the slides have begun.</summary>
    public float settle = 0.25f;

    private readonly List<SlideIn> _slides = [];
    private float _openFor;

    /// <summary>Where the rectangle would go on this screen, in window pixels.</summary>
    public static Rect Place(System.Numerics.Vector2 screen) => AdLayout.BannerRect(AdSize.MediumRectangle, AdScreenPosition.TopLeft, screen);

    /// <summary>Whether a rectangle in the top-left corner stays clear of a card at <paramref name="cardRect"/>.</summary>
    public static bool Fits(Rect cardRect, System.Numerics.Vector2 screen)
    {
        var rect = Place(screen);
        return cardRect.Width > 0f && rect.Right + Gap <= cardRect.X && rect.Bottom <= screen.Y;
    }

    protected override void OnFrame()
    {
        if (slot == null || card == null)
        {
            return;
        }

        _openFor += Engine.Time.UnscaledDeltaTime;
        var ride = AdsPluginScript.instance is { IsDestroyed: false } ads && ads.Engine == Engine && ads.RideInProgress;
        var open = !ride && _openFor >= settle && !Sliding() && card.SceneObject.ActiveInHierarchy && Fits(card.ScreenRect, Engine.ScreenSize);
        if (slot.ActiveSelf != open)
        {
            slot.SetActive(open);
        }
    }

    protected override void OnEnabled()
    {
        _openFor = 0f;
        _slides.Clear();
        card?.SceneObject.GetComponentsInChildren(_slides, includeInactive: true);
    }

    protected override void OnDisabled() => slot?.SetActive(false);

    private bool Sliding()
    {
        for (var i = 0; i < _slides.Count; i++)
        {
            if (_slides[i].IsAnimating)
            {
                return true;
            }
        }

        return false;
    }
}

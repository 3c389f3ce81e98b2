using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// A screen canvas: its children are laid out at a reference resolution scaled to the window. In a window wider
/// than tall the reference lies on its side (1920 × 1080 for the default 1080 × 1920), so the interface keeps its
/// size from the window's height and uses the width, and elements take their landscape placement
/// (<see cref="UIRect.Landscape"/>) where they have one.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1080;
    public float ReferenceHeight { get; set; } = 1920;
    /// <summary>Canvases are drawn in rising sort order, later ones on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per reference unit for the current window: the whole reference area fits.</summary>
    public float Scale => ScaleFor(Host?.ScreenWidth ?? ReferenceWidth, Host?.ScreenHeight ?? ReferenceHeight, ReferenceWidth, ReferenceHeight);

    /// <summary>True while the window is wider than tall: the landscape placements apply.</summary>
    public bool InLandscape => IsLandscape(Host?.ScreenWidth ?? ReferenceWidth, Host?.ScreenHeight ?? ReferenceHeight);

    /// <summary>A window wider than tall.</summary>
    public static bool IsLandscape(float width, float height) => width > height;

    /// <summary>
    /// Pixels per reference unit on a screen of the given size, for a reference area (the default canvas's unless
    /// given) turned to lie like the screen: its long side along the screen's long side. A square screen gives the
    /// same scale either way, so the interface does not jump as a window is dragged through it.
    /// </summary>
    public static float ScaleFor(float width, float height, float referenceWidth = 1080, float referenceHeight = 1920)
    {
        if ((width > height) != (referenceWidth > referenceHeight)) (referenceWidth, referenceHeight) = (referenceHeight, referenceWidth);
        return MathF.Max(0.01f, MathF.Min(width / referenceWidth, height / referenceHeight));
    }
}

/// <summary>Where an element sits in its parent in a landscape window: the same five values as a <see cref="UIRect"/>.</summary>
public readonly record struct UIPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>The placement a rectangle describes.</summary>
    public static UIPlacement Of(UIRect rect) => new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
}

/// <summary>A rectangle in pixels, origin at the bottom left of the screen.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in reference units: anchors (0..1 of the parent),
/// pivot, position of the pivot from the anchors, and size added to the anchors' span.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// The placement used instead in a landscape window, for a page that arranges itself across the width there;
    /// none keeps the one above in both. Set it on elements whose placement nothing changes at run time.
    /// </summary>
    public UIPlacement? Landscape { get; set; }

    /// <summary>Widest the element grows, in reference units, however far its anchors stretch; 0 for no limit.</summary>
    public float MaxWidth { get; set; }

    /// <summary>When set, the pivot sits at the object's world position taken as screen pixels (labels that follow riders).</summary>
    public bool ScreenPositioned { get; set; }

    /// <summary>The rectangle in pixels from the last layout pass.</summary>
    public ScreenRect ScreenRect { get; internal set; }
    /// <summary>Pixels per reference unit of the canvas this element was laid out in.</summary>
    public float CanvasScale { get; internal set; } = 1f;
    /// <summary>Rotation about the screen's normal in degrees, counter-clockwise, from the object's rotation.</summary>
    public float ScreenRotation { get; internal set; }
    /// <summary>Combined scale of the element from its transforms.</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;

    /// <summary>A centred rectangle of the given size.</summary>
    public static UIRect Centered(float x, float y, float width, float height) =>
        new() { AnchoredPosition = new Vector2(x, y), SizeDelta = new Vector2(width, height) };

    /// <summary>A rectangle stretched over the parent, inset by a margin.</summary>
    public static UIRect Stretch(float margin = 0) =>
        new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-2 * margin, -2 * margin) };

    /// <summary>A rectangle anchored at a point of the parent (0..1), with the pivot at the same point.</summary>
    public static UIRect Anchored(Vector2 anchor, float x, float y, float width, float height) =>
        new() { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, AnchoredPosition = new Vector2(x, y), SizeDelta = new Vector2(width, height) };

    /// <summary>Size of the laid-out rectangle in reference units.</summary>
    public Vector2 Size => new(ScreenRect.Width / CanvasScale, ScreenRect.Height / CanvasScale);
}

/*
 * Keeps the registered widgets, gives the elements their pixel rectangles and moves the scroll
 * views. Layout walks down from each active canvas, and a parent's rectangle is finished before
 * its children are placed in it. ProcessInput lays out before it hit-tests, and LateTick does so
 * again after scrolling, so both work from current rectangles. Placements are in reference units
 * and are multiplied by the canvas scale to give pixels. Compact drops destroyed objects from the
 * lists and from the held and focused references.
 */
using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// Lays out the canvases and routes the pointer (UISystem.Pointer.cs) and the keys (UISystem.Keys.cs): the pointer
/// goes to the topmost element under it that takes input, so a panel or overlay in front blocks what lies behind.
/// Drawing order is hierarchy order.
/// </summary>
public sealed partial class UISystem
{
    readonly GameHost host;
    readonly List<Canvas> canvases = new();
    readonly List<UIScrollView> scrollViews = new();
    readonly List<UIInputField> inputFields = new();
    readonly List<UIButton> buttons = new();
    readonly List<UIHoldButton> holdButtons = new();
    /// <summary>
    /// The widget held by the pointer, or null. Set on press and cleared on release, or by Compact
    /// when its object is destroyed.
    /// </summary>
    Component? pressed;
    Vector2 lastPointer;
    /// <summary>
    /// Where HitTest's recursive walk leaves its latest hit; it means nothing between calls.
    /// </summary>
    UIRect? hitRect;
    // The window is wider than tall in this layout pass: landscape placements apply.
    bool landscape;

    internal UISystem(GameHost host)
    {
        this.host = host;
        Focus = new FocusNavigator(this);
    }

    /// <summary>The keyboard and gamepad focus ring.</summary>
    public FocusNavigator Focus { get; }

    float textScale = 1f;

    /// <summary>How much larger than built the text is drawn (the player's text size), 1 to 2; a label that shrinks to fit its box still does.</summary>
    public float TextScale
    {
        get => textScale;
        // The finite check is needed because Clamp lets NaN through. 2.5 becomes 2, 0.5 becomes 1,
        // and infinity also gives 1.
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>Active canvases in drawing order (rising sort order, then creation order).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The focused text input field, if any.</summary>
    public UIInputField? FocusedField { get; private set; }

    /// <summary>
    /// Sorts a component into the list for its type; other types are ignored.
    /// </summary>
    internal void Register(Component c)
    {
        switch (c)
        {
            case Canvas canvas:
                // Searches from the end and stops at an equal order, so equals keep creation
                // order: with 0, 5, 5 present, a new 5 goes last and a new 3 goes after the 0.
                int i = canvases.Count;
                while (i > 0 && canvases[i - 1].SortOrder > canvas.SortOrder) i--;
                canvases.Insert(i, canvas);
                break;
            case UIScrollView s: scrollViews.Add(s); break;
            case UIInputField f: inputFields.Add(f); break;
            case UIButton b: buttons.Add(b); break;
            case UIHoldButton h: holdButtons.Add(h); break;
            case UIGameplayInput g: Focus.Register(g); break;
            case UIOwnKeys o: Focus.Register(o); break;
        }
    }

    internal void Compact()
    {
        canvases.RemoveAll(c => c.GameObject.IsDestroyed);
        scrollViews.RemoveAll(c => c.GameObject.IsDestroyed);
        inputFields.RemoveAll(c => c.GameObject.IsDestroyed);
        buttons.RemoveAll(c => c.GameObject.IsDestroyed);
        holdButtons.RemoveAll(c => c.GameObject.IsDestroyed);
        // Dropped without its release callback, as the object is gone.
        if (pressed != null && pressed.GameObject.IsDestroyed) pressed = null;
        if (FocusedField != null && FocusedField.GameObject.IsDestroyed) FocusedField = null;
        Focus.Compact();
    }

    // ---- Layout --------------------------------------------------------------------------------------

    /// <summary>Computes every element's rectangle in pixels for the current window size.</summary>
    public void Layout()
    {
        var screen = new ScreenRect(0, 0, host.ScreenWidth, host.ScreenHeight);
        landscape = Canvas.IsLandscape(host.ScreenWidth, host.ScreenHeight);
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            float scale = canvas.Scale;
            LayoutTree(canvas.GameObject, screen, scale, 0f, Vector2.One);
        }
    }

    void LayoutTree(GameObject go, ScreenRect parentRect, float scale, float parentRotation, Vector2 parentScale)
    {
        var rect = go.GetComponent<UIRect>();
        var own = parentRect;
        float rotation = parentRotation;
        var localScale = go.Transform.LocalScale;
        // Scale multiplies down the tree but does not change the rectangle computed here; it is
        // stored beside it, and the hit test applies it.
        var s = parentScale * new Vector2(localScale.X, localScale.Y);
        // A canvas's own object skips placement: it takes the whole screen in the branch below.
        if (rect != null && go.GetComponent<Canvas>() == null)
        {
            var place = landscape && rect.Landscape is { } turned ? turned : UIPlacement.Of(rect);
            Vector2 aMin = new(parentRect.X + parentRect.Width * place.AnchorMin.X, parentRect.Y + parentRect.Height * place.AnchorMin.Y);
            Vector2 aMax = new(parentRect.X + parentRect.Width * place.AnchorMax.X, parentRect.Y + parentRect.Height * place.AnchorMax.Y);
            // SizeDelta adds to the span between the anchors: in a parent 1000 pixels wide with
            // anchors 0 and 1, a delta of -40 at scale 2 gives 920.
            var size = aMax - aMin + place.SizeDelta * scale;
            // Capped before the pivot is applied, so a narrowed element shrinks towards its pivot:
            // with 0.5 it stays centred.
            if (rect.MaxWidth > 0 && size.X > rect.MaxWidth * scale) size.X = rect.MaxWidth * scale;
            Vector2 pivotPoint;
            if (rect.ScreenPositioned)
            {
                // The transform's position is taken as pixels here; the anchors then affect the
                // size alone.
                var p = go.Transform.Position;
                pivotPoint = new Vector2(p.X, p.Y);
            }
            else
            {
                pivotPoint = Vector2.Lerp(aMin, aMax, place.Pivot) + place.AnchoredPosition * scale;
            }
            // From pivot point to bottom left corner: pivot (0, 1) at (200, 600) with size 100 by
            // 50 gives (200, 550).
            var min = pivotPoint - size * place.Pivot;
            own = new ScreenRect(min.X, min.Y, size.X, size.Y);
            rotation = parentRotation + Mathx.ToEuler(go.Transform.LocalRotation).Z;
            rect.ScreenRect = own;
            rect.CanvasScale = scale;
            rect.ScreenRotation = rotation;
            rect.ScreenScale = s;
        }
        else if (rect != null)
        {
            rect.ScreenRect = own;
            rect.CanvasScale = scale;
        }

        var layout = go.GetComponent<UIHorizontalLayout>();
        var children = go.Transform.Children;
        // Must run before the children are laid out below, as it writes the placements they read
        // in this same pass.
        if (landscape && rect != null && go.GetComponent<UILandscapeColumn>() is { } column) StackLandscape(children, column.Spacing);
        if (layout != null && rect != null)
        {
            int count = 0;
            float x = 0;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].GameObject;
                if (!child.ActiveSelf) continue;
                var cr = child.GetComponent<UIRect>();
                if (cr == null) continue;
                // The row owns its children's anchors, pivot and position: values set elsewhere
                // are overwritten in each pass.
                cr.AnchorMin = new Vector2(0, 0.5f);
                cr.AnchorMax = new Vector2(0, 0.5f);
                cr.Pivot = new Vector2(0.5f, 0.5f);
                // Cells 100 wide with spacing 10 are centred at 50, 160 and 270 from the left
                // edge.
                cr.AnchoredPosition = new Vector2(x + layout.CellWidth * 0.5f, 0);
                x += layout.CellWidth + layout.Spacing;
                count++;
            }
            if (layout.FitContent)
            {
                // x ends one spacing too far: three such cells leave it at 330, for a width of
                // 320.
                float width = count == 0 ? 0 : x - layout.Spacing;
                if (rect.SizeDelta.X != width)
                {
                    rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
                    var aMinX = own.X; // width change keeps the left edge, as the content is pivoted left
                    // The rectangle was computed from the old width, so it is replaced here for
                    // the children to see the new one in this pass.
                    own = new ScreenRect(aMinX, own.Y, width * scale, own.Height);
                    rect.ScreenRect = own;
                }
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A skipped subtree keeps the rectangles of its last layout.
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            LayoutTree(child, own, scale, rotation, s);
        }
    }

    /// <summary>Centres the active children one above the other (their landscape sizes, or their own), top first.</summary>
    static void StackLandscape(IReadOnlyList<Transform> children, float spacing)
    {
        float total = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var cr = children[i].GameObject.ActiveSelf ? children[i].GameObject.GetComponent<UIRect>() : null;
            if (cr == null) continue;
            // Later passes read back the size written below, so the stack does not drift.
            total += (cr.Landscape?.SizeDelta ?? cr.SizeDelta).Y;
            count++;
        }
        if (count == 0) return;
        // Heights 100 and 60 with spacing 20 make 180, so the top is at 90 and the centres land at
        // 40 and -60.
        float top = (total + spacing * (count - 1)) * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var cr = children[i].GameObject.ActiveSelf ? children[i].GameObject.GetComponent<UIRect>() : null;
            if (cr == null) continue;
            var size = cr.Landscape?.SizeDelta ?? cr.SizeDelta;
            var middle = new Vector2(0.5f, 0.5f);
            // Replaces a landscape anchor or position set by hand; the size alone is kept.
            cr.Landscape = new UIPlacement(middle, middle, middle, new Vector2(0, top - size.Y * 0.5f), size);
            top -= size.Y + spacing;
        }
    }

    // ---- After the frame steps -----------------------------------------------------------------------

    internal void LateTick()
    {
        float dt = host.Time.UnscaledDeltaTime;
        // By index over the views there now: a value-changed handler may add another.
        int count = scrollViews.Count;
        // The second bound matters if a handler makes the list shorter.
        for (int i = 0; i < count && i < scrollViews.Count; i++)
        {
            var s = scrollViews[i];
            if (!s.IsActiveAndEnabled || s.Content == null) continue;
            float range = s.Range(out _);
            if (!s.Dragging)
            {
                // The nearest allowed offset: with a range of 300, 20 gives 0, -340 gives -300,
                // and -120 stays.
                float bound = s.Offset > 0 ? 0 : s.Offset < -range ? -range : s.Offset;
                if (bound != s.Offset)
                {
                    s.Offset = Mathx.SmoothDamp(s.Offset, bound, ref s.SpringVelocity, s.Elasticity, dt);
                    // Damping only creeps towards the bound, so the last hundredth is snapped and
                    // the spring ends.
                    if (MathF.Abs(s.Offset - bound) < 0.01f) s.Offset = bound;
                    s.VelocityUnits = 0;
                }
                else if (s.Inertia && MathF.Abs(s.VelocityUnits) > 1f)
                {
                    // May carry the view past an end; the spring branch then takes over on the
                    // next frame.
                    s.Offset += s.VelocityUnits * dt;
                    // The rate is the share of speed left after one second, whatever the frame
                    // rate: at 0.1, half a second leaves about 0.32.
                    s.VelocityUnits *= MathF.Pow(s.DecelerationRate, dt);
                }
                else
                {
                    s.VelocityUnits = 0;
                }
                s.ApplyOffset();
            }
            float p = s.HorizontalNormalizedPosition;
            // LastReported may be NaN, which differs from any number, so the first position gets
            // in here. It is recorded without calling the handler.
            if (p != s.LastReported)
            {
                host.Motion.Scrolled();
                bool first = float.IsNaN(s.LastReported);
                // Stored before the handler runs, so a move the handler makes is noticed as a new
                // change on the next tick.
                s.LastReported = p;
                if (!first && s.OnValueChanged != null) host.Guard(s, "position-changed", s.OnValueChanged);
            }
        }
        // Scrolling and the handlers may have moved elements since the input pass, so their
        // rectangles are computed again.
        Layout();
    }
}

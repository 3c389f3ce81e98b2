/*
 * Turns the frame's pointer and typed text into hover, press, drag, click and editing on the
 * widgets. ProcessInput sets the order: a new layout, hover, the first touch, text for the focused
 * field, then the focus ring. A hit test finds the front element under a point, and HandlerOf
 * climbs from it to the widget that answers. That widget stays in `pressed` from PointerDown until
 * ReleasePressed, while `lastPointer` holds the position the next drag step is measured from.
 * Widget callbacks run through host.Guard, and typing has its own catch.
 */
using System.Numerics;

namespace SlideRace.Engine;

// The pointer: what lies under it, and the press, drag, release and hover it means to the widgets.
public sealed partial class UISystem
{
    /// <summary>The element that takes input under a point (pixels, origin bottom left), if any.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        // The walk leaves its result in this field, so a miss must start from null or it would
        // return the previous hit.
        hitRect = null;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            HitTree(canvas.GameObject, point);
        }
        return hitRect?.GameObject;
    }

    /// <summary>
    /// Walks in drawing order without stopping at a hit, so a later sibling or a child overwrites
    /// what lies behind it. A parent that misses the point does not rule out its children, which
    /// may stick out of its rectangle.
    /// </summary>
    void HitTree(GameObject go, Vector2 point)
    {
        var rect = go.GetComponent<UIRect>();
        if (rect != null && go.GetComponent<Canvas>() == null)
        {
            // By index: a foreach through the read-only list would allocate an enumerator per element per frame.
            var items = go.ComponentItems;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i] is UIGraphic g && g.RaycastTarget && g.Enabled && Contains(rect, point))
                {
                    hitRect = rect;
                    // Leaves the component loop; the children are still searched.
                    break;
                }
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            HitTree(child, point);
        }
    }

    static bool Contains(UIRect rect, Vector2 point)
    {
        var r = rect.ScreenRect;
        // The scale grows the area about the centre: 100 pixels wide at scale 1.2 reaches 60 to
        // each side, edges included.
        var size = new Vector2(r.Width * rect.ScreenScale.X, r.Height * rect.ScreenScale.Y);
        var centre = r.Center;
        return MathF.Abs(point.X - centre.X) <= size.X * 0.5f && MathF.Abs(point.Y - centre.Y) <= size.Y * 0.5f;
    }

    /// <summary>The nearest handler at or above the object: a button, hold button, scroll view or input field.</summary>
    static Component? HandlerOf(GameObject? go)
    {
        // Starts at the object itself, so a hit on a button's label climbs to the button.
        // Interactable is not checked: a disabled button is still the handler and hides a scroll
        // view above it.
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var items = t.GameObject.ComponentItems;
            for (int i = 0; i < items.Count; i++)
                if (items[i] is UIButton or UIHoldButton or UIScrollView or UIInputField) return items[i];
        }
        return null;
    }

    internal void ProcessInput()
    {
        // Hit tests read ScreenRect, so the rectangles must fit the current window and hierarchy
        // first.
        Layout();
        var input = host.Input;
        if (host.Ads.OverlayVisible)
        {
            // The overlay takes the input from here, so a held widget is let go without a click
            // instead of staying pressed.
            ReleasePressed(click: false);
            Focus.WatchPointer(input);
            host.Ads.HandleOverlayInput(input);
            return;
        }

        UpdateHover(input.PointerPosition);

        if (input.TouchCount == 0)
        {
            // The touch left without an end (a lost window focus): let go of whatever it held.
            ReleasePressed(click: false);
        }
        else
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    PointerDown(touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    PointerMove(touch.Position);
                    break;
                case TouchPhase.Ended:
                    // Applies the last stretch of a drag before the release.
                    PointerMove(touch.Position);
                    PointerUp(touch.Position, click: true);
                    break;
                case TouchPhase.Canceled:
                    PointerUp(touch.Position, click: false);
                    break;
            }
        }

        // Read before Enter can end the edit below, so the focus ring still learns that a field
        // had the focus this frame.
        bool editing = FocusedField != null;
        if (FocusedField != null)
        {
            var field = FocusedField;
            // A field hidden or disabled during its edit loses the focus before this frame's text
            // reaches it.
            if (!field.IsActiveAndEnabled) EndEditing();
            else
            {
                // Inline rather than through Guard: this runs every frame while a field has focus.
                try
                {
                    field.Type(input.TypedText, input.GetKeyDown(Key.Backspace));
                    field.Paste(input.PastedText);
                }
                catch (Exception ex)
                {
                    host.ReportError(field, "text input", ex);
                }
                // Outside the try, so Enter ends the edit even when the typing handler threw.
                if (input.GetKeyDown(Key.Enter)) EndEditing();
            }
        }
        // After the field has taken its keys: the Enter that ends an edit does not press anything else.
        Focus.Tick(input, editing, host.Time.UnscaledDeltaTime);
    }

    void UpdateHover(Vector2 pointer)
    {
        var handler = HandlerOf(HitTest(pointer));
        foreach (var b in buttons) b.IsHovered = b == handler;
        foreach (var h in holdButtons) h.IsHovered = h == handler;
    }

    void PointerDown(Vector2 position)
    {
        ReleasePressed(click: false);
        var handler = HandlerOf(HitTest(position));
        lastPointer = position;
        // Comes before the null check, so a tap on empty space ends the edit too.
        if (FocusedField != null && handler != FocusedField) EndEditing();
        if (handler == null || !handler.IsActiveAndEnabled) return;
        // Set before the callbacks, so a Down that fails is still paired with an Up on release.
        pressed = handler;
        switch (handler)
        {
            case UIButton b when b.Interactable:
                b.IsPressed = true;
                break;
            case UIHoldButton h:
                host.Guard(h, "hold button press", h.Down);
                break;
            case UIScrollView s:
                s.Dragging = true;
                // Catching a coasting or springing view stops it under the finger.
                s.VelocityUnits = 0;
                s.SpringVelocity = 0;
                if (s.OnPointerDown != null) host.Guard(s, "pointer-down", s.OnPointerDown);
                break;
            case UIInputField f:
                FocusedField = f;
                f.Focus(true);
                break;
        }
    }

    void PointerMove(Vector2 position)
    {
        if (pressed is UIScrollView s && s.Dragging)
        {
            var rect = s.GameObject.GetComponent<UIRect>();
            float scale = rect?.CanvasScale ?? 1f;
            // Pixels to reference units: 30 pixels at scale 1.5 move the content 20 units.
            float deltaUnits = (position.X - lastPointer.X) / scale;
            float range = s.Range(out float viewWidth);
            // Past an end the content follows the pointer less and less, like a rubber band.
            if (s.Offset + deltaUnits > 0 || s.Offset + deltaUnits < -range)
                deltaUnits *= 0.35f;
            s.Offset += deltaUnits;
            float dt = host.Time.UnscaledDeltaTime;
            // Averages the old speed with this frame's: from 0, 10 units in 0.02 s is 500 a second
            // and gives 250. A zero-length frame is left out, as it would divide by zero.
            if (dt > 0) s.VelocityUnits = Mathx.Lerp(s.VelocityUnits, deltaUnits / dt, 0.5f);
            s.ApplyOffset();
        }
        lastPointer = position;
    }

    void PointerUp(Vector2 position, bool click)
    {
        if (pressed == null) return;
        var handler = click ? HandlerOf(HitTest(position)) : null;
        // Compares widgets, not objects: pressing a button's label and letting go on its
        // background still clicks.
        bool clicked = click && handler == pressed;
        ReleasePressed(clicked);
    }

    void ReleasePressed(bool click)
    {
        var target = pressed;
        // Cleared before the callbacks, so one that leads back here finds nothing held and the
        // release runs once.
        pressed = null;
        switch (target)
        {
            case UIButton b:
                b.IsPressed = false;
                // Checked again, since the button may have been disabled or hidden while held.
                if (click && b.Interactable && b.IsActiveAndEnabled)
                {
                    if (b.ClickSound != null) PlayClick(b);
                    host.Guard(b, "button click", b.Click);
                }
                break;
            case UIHoldButton h:
                // Runs whatever `click` says, so a cancelled touch also ends the hold.
                host.Guard(h, "hold button release", h.Up);
                break;
            case UIScrollView s:
                s.Dragging = false;
                if (s.OnPointerUp != null) host.Guard(s, "pointer-up", s.OnPointerUp);
                break;
        }
    }

    void PlayClick(UIButton b)
    {
        var src = b.GameObject.GetComponent<AudioSource>();
        if (src == null) return;
        src.Clip = b.ClickSound;
        src.Play();
    }
}

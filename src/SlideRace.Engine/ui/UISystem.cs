using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// Lays out the canvases and routes the pointer: it goes to the topmost element under it that takes input,
/// so a panel or overlay in front blocks what lies behind. Drawing order is hierarchy order.
/// </summary>
public sealed class UISystem
{
    readonly GameHost host;
    readonly List<Canvas> canvases = new();
    readonly List<UIScrollView> scrollViews = new();
    readonly List<UIInputField> inputFields = new();
    readonly List<UIButton> buttons = new();
    readonly List<UIHoldButton> holdButtons = new();
    Component pressed;
    Vector2 lastPointer;
    UIRect hitRect;
    bool hitFound;

    internal UISystem(GameHost host)
    {
        this.host = host;
        Focus = new FocusNavigator(this);
    }

    /// <summary>The keyboard and gamepad focus ring.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Active canvases in drawing order (rising sort order, then creation order).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The focused text input field, if any.</summary>
    public UIInputField FocusedField { get; private set; }

    internal void Register(Component c)
    {
        switch (c)
        {
            case Canvas canvas:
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
        if (pressed != null && pressed.GameObject.IsDestroyed) pressed = null;
        if (FocusedField != null && FocusedField.GameObject.IsDestroyed) FocusedField = null;
        Focus.Compact();
    }

    // ---- Layout --------------------------------------------------------------------------------------

    /// <summary>Computes every element's rectangle in pixels for the current window size.</summary>
    public void Layout()
    {
        var screen = new ScreenRect(0, 0, host.ScreenWidth, host.ScreenHeight);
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
        var s = parentScale * new Vector2(localScale.X, localScale.Y);
        if (rect != null && go.GetComponent<Canvas>() == null)
        {
            Vector2 aMin = new(parentRect.X + parentRect.Width * rect.AnchorMin.X, parentRect.Y + parentRect.Height * rect.AnchorMin.Y);
            Vector2 aMax = new(parentRect.X + parentRect.Width * rect.AnchorMax.X, parentRect.Y + parentRect.Height * rect.AnchorMax.Y);
            var size = aMax - aMin + rect.SizeDelta * scale;
            Vector2 pivotPoint;
            if (rect.ScreenPositioned)
            {
                var p = go.Transform.Position;
                pivotPoint = new Vector2(p.X, p.Y);
            }
            else
            {
                pivotPoint = Vector2.Lerp(aMin, aMax, rect.Pivot) + rect.AnchoredPosition * scale;
            }
            var min = pivotPoint - size * rect.Pivot;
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
                cr.AnchorMin = new Vector2(0, 0.5f);
                cr.AnchorMax = new Vector2(0, 0.5f);
                cr.Pivot = new Vector2(0.5f, 0.5f);
                cr.AnchoredPosition = new Vector2(x + layout.CellWidth * 0.5f, 0);
                x += layout.CellWidth + layout.Spacing;
                count++;
            }
            if (layout.FitContent)
            {
                float width = count == 0 ? 0 : x - layout.Spacing;
                if (rect.SizeDelta.X != width)
                {
                    rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
                    var aMinX = own.X; // width change keeps the left edge, as the content is pivoted left
                    own = new ScreenRect(aMinX, own.Y, width * scale, own.Height);
                    rect.ScreenRect = own;
                }
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            LayoutTree(child, own, scale, rotation, s);
        }
    }

    // ---- Pointer -------------------------------------------------------------------------------------

    /// <summary>The element that takes input under a point (pixels, origin bottom left), if any.</summary>
    public GameObject HitTest(Vector2 point)
    {
        hitFound = false;
        hitRect = null;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            HitTree(canvas.GameObject, point);
        }
        return hitFound ? hitRect.GameObject : null;
    }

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
                    hitFound = true;
                    hitRect = rect;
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
        var size = new Vector2(r.Width * rect.ScreenScale.X, r.Height * rect.ScreenScale.Y);
        var centre = r.Center;
        return MathF.Abs(point.X - centre.X) <= size.X * 0.5f && MathF.Abs(point.Y - centre.Y) <= size.Y * 0.5f;
    }

    /// <summary>The nearest handler at or above the object: a button, hold button, scroll view or input field.</summary>
    static Component HandlerOf(GameObject go)
    {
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
        Layout();
        var input = host.Input;
        if (host.Ads.OverlayVisible)
        {
            ReleasePressed(click: false);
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
                    PointerMove(touch.Position);
                    PointerUp(touch.Position, click: true);
                    break;
                case TouchPhase.Canceled:
                    PointerUp(touch.Position, click: false);
                    break;
            }
        }

        bool editing = FocusedField != null;
        if (FocusedField != null)
        {
            var field = FocusedField;
            if (!field.IsActiveAndEnabled) EndEditing();
            else
            {
                // Inline rather than through Guard: this runs every frame while a field has focus.
                try
                {
                    field.Type(input.TypedText, input.GetKeyDown(Key.Backspace));
                }
                catch (Exception ex)
                {
                    host.ReportError(field, "text input", ex);
                }
                if (input.GetKeyDown(Key.Enter)) EndEditing();
            }
        }
        // After the field has taken its keys: the Enter that ends an edit does not press anything else.
        Focus.Tick(input, editing);
    }

    // ---- Keys and gamepad ----------------------------------------------------------------------------

    /// <summary>Adds the focusable elements a tap could reach now: each one is the handler under its own centre.</summary>
    internal void CollectFocusable(List<Component> into)
    {
        foreach (var b in buttons)
            if (b.Interactable && b.IsActiveAndEnabled && Reachable(b)) into.Add(b);
        foreach (var s in scrollViews)
            if (s.OnStep != null && s.IsActiveAndEnabled && Reachable(s)) into.Add(s);
        foreach (var f in inputFields)
            if (f.IsActiveAndEnabled && Reachable(f)) into.Add(f);
    }

    bool Reachable(Component c)
    {
        var rect = c.GameObject.GetComponent<UIRect>();
        if (rect == null || rect.ScreenRect.Width <= 0 || rect.ScreenRect.Height <= 0) return false;
        return HandlerOf(HitTest(rect.ScreenRect.Center)) == c;
    }

    internal void PressFromKeys(UIButton b)
    {
        if (!b.Interactable || !b.IsActiveAndEnabled) return;
        host.Log.Info($"Pressed '{b.Name}' from the keys");
        if (b.ClickSound != null) PlayClick(b);
        host.Guard(b, "button click", b.Click);
    }

    internal void ActivateFromKeys(Component c)
    {
        switch (c)
        {
            case UIButton b:
                PressFromKeys(b);
                break;
            case UIInputField f when FocusedField != f:
                FocusedField = f;
                f.Focus(true);
                break;
            case UIScrollView s:
                StepFromKeys(s, 1);
                break;
        }
    }

    internal void StepFromKeys(UIScrollView s, int direction)
    {
        var step = s.OnStep;
        if (step != null) host.Guard(s, "step", () => step(direction));
    }

    internal void EndEditingFromKeys()
    {
        if (FocusedField != null) EndEditing();
    }

    /// <summary>Takes the focus from the field; its end-of-edit handler may fail without keeping the focus.</summary>
    void EndEditing()
    {
        var field = FocusedField;
        FocusedField = null;
        host.Guard(field, "end of text input", () => field.Focus(false));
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
        if (FocusedField != null && handler != FocusedField) EndEditing();
        if (handler == null || !handler.IsActiveAndEnabled) return;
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
            float deltaUnits = (position.X - lastPointer.X) / scale;
            float range = s.Range(out float viewWidth);
            // Past an end the content follows the pointer less and less, like a rubber band.
            if (s.Offset + deltaUnits > 0 || s.Offset + deltaUnits < -range)
                deltaUnits *= 0.35f;
            s.Offset += deltaUnits;
            float dt = host.Time.UnscaledDeltaTime;
            if (dt > 0) s.VelocityUnits = Mathx.Lerp(s.VelocityUnits, deltaUnits / dt, 0.5f);
            s.ApplyOffset();
        }
        lastPointer = position;
    }

    void PointerUp(Vector2 position, bool click)
    {
        if (pressed == null) return;
        var handler = click ? HandlerOf(HitTest(position)) : null;
        bool clicked = click && handler == pressed;
        ReleasePressed(clicked);
    }

    void ReleasePressed(bool click)
    {
        var target = pressed;
        pressed = null;
        switch (target)
        {
            case UIButton b:
                b.IsPressed = false;
                if (click && b.Interactable && b.IsActiveAndEnabled)
                {
                    if (b.ClickSound != null) PlayClick(b);
                    host.Guard(b, "button click", b.Click);
                }
                break;
            case UIHoldButton h:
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

    // ---- After the frame steps -----------------------------------------------------------------------

    internal void LateTick()
    {
        float dt = host.Time.UnscaledDeltaTime;
        // By index over the views there now: a value-changed handler may add another.
        int count = scrollViews.Count;
        for (int i = 0; i < count && i < scrollViews.Count; i++)
        {
            var s = scrollViews[i];
            if (!s.IsActiveAndEnabled || s.Content == null) continue;
            float range = s.Range(out _);
            if (!s.Dragging)
            {
                float bound = s.Offset > 0 ? 0 : s.Offset < -range ? -range : s.Offset;
                if (bound != s.Offset)
                {
                    s.Offset = Mathx.SmoothDamp(s.Offset, bound, ref s.SpringVelocity, s.Elasticity, dt);
                    if (MathF.Abs(s.Offset - bound) < 0.01f) s.Offset = bound;
                    s.VelocityUnits = 0;
                }
                else if (s.Inertia && MathF.Abs(s.VelocityUnits) > 1f)
                {
                    s.Offset += s.VelocityUnits * dt;
                    s.VelocityUnits *= MathF.Pow(s.DecelerationRate, dt);
                }
                else
                {
                    s.VelocityUnits = 0;
                }
                s.ApplyOffset();
            }
            float p = s.HorizontalNormalizedPosition;
            if (p != s.LastReported)
            {
                bool first = float.IsNaN(s.LastReported);
                s.LastReported = p;
                if (!first && s.OnValueChanged != null) host.Guard(s, "position-changed", s.OnValueChanged);
            }
        }
        Layout();
    }
}

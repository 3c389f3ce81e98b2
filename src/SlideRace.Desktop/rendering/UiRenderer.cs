using Raylib_cs;
using SlideRace.Engine;
using RColor = Raylib_cs.Color;

namespace SlideRace.Desktop;

/// <summary>
/// Draws the UI canvases in order, each hierarchy in child order so later elements sit on top. Rectangles come
/// from the layout with the origin at the bottom left; raylib's y runs down, so every centre is flipped.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Multiplies into pressK at each pressed level, so one pressed button inside another is drawn
    /// at 0.95 × 0.95 = 0.9025.
    /// </summary>
    const float PressScale = 0.95f;
    const float HoverLighten = 0.14f;
    const float PressDarken = 0.8f;
    const float MinTextPixels = 14f;

    readonly GpuCache gpu;
    readonly Painter2D painter;
    readonly TextPainter text;
    int screenHeight, screenWidth;
    double now;
    float textScale = 1f;

    // A pressed button shrinks with everything under it, about its own centre.
    bool pressActive;
    float pressX, pressY, pressK = 1f;
    UIInputField field;
    bool clipping;
    readonly UiLayers layers;
    readonly List<(float Top, float Bottom)> rows = new();
    readonly List<UiPart> parts = new();
    readonly DrawParts drawParts;

    public UiRenderer(GpuCache gpu, Painter2D painter, TextPainter text, UiShader programs)
    {
        layers = new UiLayers(programs);
        this.gpu = gpu;
        this.painter = painter;
        this.text = text;
        drawParts = DrawParts;
    }

    /// <summary>Canvas pictures made for the layers so far.</summary>
    public int LayerRedraws => layers.Redraws;

    public void Draw(GameHost host, int width, int height, double realSeconds)
    {
        screenHeight = height;
        screenWidth = width;
        now = realSeconds;
        textScale = host.UI.TextScale;
        // A fault in the last frame may have left a clip open; the renderer has already closed it.
        clipping = false;
        host.UI.Layout();
        layers.BeginFrame();
        var canvases = host.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas == null || !canvas.IsActiveAndEnabled) continue;
            // The parts of a canvas that hold still are laid down from pictures instead of shading every shape again.
            UiSignature.Of(canvas, realSeconds, height, parts, rows);
            layers.Draw(canvas, parts, rows, width, height, drawParts);
        }
        if (clipping) EndClip();
        if (host.UI.Focus.TryGetRing(out var ring))
        {
            DrawRing(ring);
            bool cancels = ring.GameObject.GetComponent<UIButton>() is { IsCancel: true };
            DrawPrompt(ring, host.Input.LastDevice, cancels);
        }
        if (host.UI.Focus.TryGetCancel(out var cancel)) DrawPrompt(cancel, host.Input.LastDevice, cancels: true);
    }

    /// <summary>
    /// The key or gamepad button that acts on an element, on a badge at its top right corner: Enter or A for the ringed
    /// one, Escape or B for the page's cancel button, as the player last pressed a key or a gamepad button.
    /// </summary>
    void DrawPrompt(UIRect rect, InputDevice device, bool cancels)
    {
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        bool pad = device == InputDevice.Gamepad;
        string label = pad ? (cancels ? "B" : "A") : (cancels ? "Esc" : "Enter");
        float h = MathF.Max(24f, 60f * rect.CanvasScale), size = h * 0.62f;
        float w = pad ? h : text.MeasureLines(label, size, out _) + h * 0.7f;
        float cx = Math.Clamp(r.XMax - w * 0.35f, w * 0.5f + 2, screenWidth - w * 0.5f - 2);
        float cy = Math.Clamp(screenHeight - r.YMax, h * 0.5f + 2, screenHeight - h * 0.5f - 2);
        var xf = new Xform2D(cx, cy, 0, 1, 1);
        // The gamepad's own colours for its face buttons; a dark key cap for the keyboard.
        var fill = pad ? (cancels ? new RColor((byte)200, (byte)45, (byte)45, (byte)255) : new RColor((byte)40, (byte)150, (byte)60, (byte)255)) : new RColor((byte)15, (byte)30, (byte)80, (byte)235);
        painter.Fill(xf, w, h, pad ? h * 0.5f : h * 0.3f, fill, fill);
        painter.Stroke(xf, w, h, pad ? h * 0.5f : h * 0.3f, MathF.Max(2f, h * 0.07f), new RColor((byte)255, (byte)215, (byte)30, (byte)255));
        text.DrawBlock(label, xf, w, h, size, TextAlign.Center, new RColor((byte)255, (byte)255, (byte)255, (byte)255), 0, default);
    }

    /// <summary>Parts of a canvas as <see cref="UiSignature"/> numbers them: 0 its own drawing, then its children.</summary>
    void DrawParts(Canvas canvas, int from, int to)
    {
        pressActive = false;
        pressK = 1f;
        field = null;
        var root = canvas.GameObject;
        if (!UiSignature.Splits(root))
        {
            // One part: the canvas's own object acts on its children.
            if (from == 0 && to > 0) Visit(root);
        }
        else if (root != null && root.ActiveSelf && !root.IsDestroyed)
        {
            if (from == 0) DrawOwn(root);
            var children = root.Transform.Children;
            for (int i = Math.Max(from, 1); i < to && i - 1 < children.Count; i++) Visit(children[i - 1].GameObject);
        }
        if (clipping) EndClip();
    }

    /// <summary>What a canvas's own object draws: a picture behind its children.</summary>
    void DrawOwn(GameObject go)
    {
        var rect = go.GetComponent<UIRect>();
        var image = go.GetComponent<UIImage>();
        if (rect != null && image != null && image.Enabled && rect.ScreenRect.Width > 0)
            DrawImage(image, rect, Place(rect), rect.ScreenRect.Width, rect.ScreenRect.Height, false, false);
    }

    public void Dispose() => layers.Dispose();

    /// <summary>The keyboard and gamepad focus: a bright pill around the element, breathing a little.</summary>
    void DrawRing(UIRect rect)
    {
        // The walk has already restored the press state, so the ring keeps its full size while its
        // button is shrunk.
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var xf = Place(rect);
        float pad = MathF.Max(4f, 12f * rect.CanvasScale);
        float w = r.Width * rect.ScreenScale.X + 2 * pad, h = r.Height * rect.ScreenScale.Y + 2 * pad;
        var image = rect.GameObject.GetComponent<UIImage>();
        // Without an image the ends are fully round. With one, the padding is added to the corner
        // radius so both curves stay parallel, capped at half the shorter side: radius 20 at scale
        // 1 with pad 12 gives 32.
        float radius = image == null ? h * 0.5f : MathF.Min(image.CornerRadius * rect.CanvasScale + pad, MathF.Min(w, h) * 0.5f);
        // Swings between 0 and 1 every 1.2 seconds, which moves the green channel below between
        // 190 and 240.
        float pulse = 0.5f + 0.5f * MathF.Sin((float)(now * Math.PI * 2 / 1.2));
        float width = MathF.Max(4f, 14f * rect.CanvasScale);
        // A dark edge on both sides keeps the bright ring visible on light cards and on the sky alike.
        painter.Stroke(xf, w + width * 1.6f, h + width * 1.6f, radius + width * 0.8f, width * 2.2f, new RColor((byte)15, (byte)30, (byte)80, (byte)210));
        // Drawn second so that it covers the middle of the wider dark stroke.
        painter.Stroke(xf, w + width * 0.6f, h + width * 0.6f, radius + width * 0.3f, width, new RColor((byte)255, (byte)(190 + 50 * pulse), (byte)30, (byte)255));
    }

    /// <summary>
    /// Draws one object and then its children. An inactive or destroyed object hides its whole
    /// subtree, while one without a UIRect draws nothing itself but still has its children visited.
    /// </summary>
    void Visit(GameObject go)
    {
        if (go == null || !go.ActiveSelf || go.IsDestroyed) return;
        var rect = go.GetComponent<UIRect>();

        bool hovered = false, pressed = false;
        var button = go.GetComponent<UIButton>();
        if (button != null && button.Enabled)
        {
            hovered = button.IsHovered && button.Interactable;
            pressed = button.IsPressed;
        }
        var hold = go.GetComponent<UIHoldButton>();
        if (hold != null && hold.Enabled)
        {
            // Merged with |= so that an object carrying both kinds of button reacts to either.
            hovered |= hold.IsHovered;
            pressed |= hold.IsPressed;
        }

        // These locals act as a stack through the recursion: whatever this object changes holds
        // for its subtree and is undone at the end of the method.
        bool savedPress = pressActive;
        float savedX = pressX, savedY = pressY, savedK = pressK;
        var savedField = field;
        bool startedClip = false;

        // An object that carries a Canvas takes the other branch, where only its image is drawn,
        // with no text, clip or button feedback.
        if (rect != null && go.GetComponent<Canvas>() == null)
        {
            var xf = Place(rect);
            var r = rect.ScreenRect;
            if (pressed)
            {
                pressActive = true;
                pressX = xf.Cx;
                pressY = xf.Cy;
                pressK *= PressScale;
                // The first Place finds the button's centre, which becomes the pivot; the second
                // picks up the smaller scale.
                xf = Place(rect);
            }

            var inputField = go.GetComponent<UIInputField>();
            if (inputField != null && inputField.Enabled) field = inputField;

            var scroll = go.GetComponent<UIScrollView>();
            // Raylib's scissor does not stack, so only the outermost scroll view clips. An inner
            // one would replace the rectangle and, on closing, end the outer clip early.
            if (scroll != null && scroll.Enabled && !clipping && r.Width > 0 && r.Height > 0)
            {
                BeginClip(r);
                startedClip = true;
            }

            float w = r.Width, h = r.Height;
            if (w > 0 && h > 0)
            {
                var image = go.GetComponent<UIImage>();
                if (image != null && image.Enabled) DrawImage(image, rect, xf, w, h, hovered, pressed);
                var label = go.GetComponent<UIText>();
                // Hover and press tint the image when there is one; the label takes the tint only
                // when no enabled image does.
                bool first = image == null || !image.Enabled;
                if (label != null && label.Enabled) DrawText(label, rect, xf, w, h, first && hovered, first && pressed);
            }
        }
        else
        {
            var image = go.GetComponent<UIImage>();
            if (rect != null && image != null && image.Enabled && rect.ScreenRect.Width > 0)
                DrawImage(image, rect, Place(rect), rect.ScreenRect.Width, rect.ScreenRect.Height, false, false);
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);

        // Closed after the children, and only by the object that opened it.
        if (startedClip) EndClip();
        pressActive = savedPress;
        pressX = savedX;
        pressY = savedY;
        pressK = savedK;
        field = savedField;
    }

    /// <summary>
    /// Finds the element's centre in y-down pixels: on a 960-pixel-high screen, a rectangle at Y
    /// 100 with height 50 is centred at 960 - 125 = 835. Under a press the centre also moves toward
    /// the pivot, so a child 40 pixels away ends up 38 away at 0.95.
    /// </summary>
    Xform2D Place(UIRect rect)
    {
        var r = rect.ScreenRect;
        float cx = r.X + r.Width * 0.5f;
        float cy = screenHeight - (r.Y + r.Height * 0.5f);
        var s = rect.ScreenScale;
        if (pressActive)
        {
            cx = pressX + (cx - pressX) * pressK;
            cy = pressY + (cy - pressY) * pressK;
            return new Xform2D(cx, cy, rect.ScreenRotation, s.X * pressK, s.Y * pressK);
        }
        return new Xform2D(cx, cy, rect.ScreenRotation, s.X, s.Y);
    }

    void BeginClip(ScreenRect r)
    {
        clipping = true;
        int x = (int)MathF.Floor(r.X);
        // Drawn into a kept picture, the window's rows start at the picture's top row.
        int y = (int)MathF.Floor(screenHeight - r.YMax) - layers.DrawingTop;
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    void EndClip()
    {
        clipping = false;
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Pressed is tested first, so it wins when a button is both pressed and hovered.
    /// </summary>
    static Engine.Color Feedback(Engine.Color c, bool hovered, bool pressed)
    {
        if (pressed) return Painter2D.Scale(c, PressDarken);
        if (hovered) return Painter2D.Lighten(c, HoverLighten);
        return c;
    }

    /// <summary>
    /// Settles the shape, then the crop, then the fill, and only then paints shadow, body and
    /// outline, so all three follow the filled part. Sizes stay unscaled because xf carries the
    /// scale.
    /// </summary>
    void DrawImage(UIImage image, UIRect rect, Xform2D xf, float w, float h, bool hovered, bool pressed)
    {
        float s = rect.CanvasScale;
        var color = Feedback(image.Color, hovered, pressed);
        var bottom = image.GradientBottom.HasValue ? Feedback(image.GradientBottom.Value, hovered, pressed) : color;
        float radius = image.CornerRadius * s;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        var sprite = image.Sprite;

        if (image.Circle)
        {
            float d = MathF.Min(w, h);
            w = h = d;
            radius = d * 0.5f;
            if (sprite != null && sprite.Width > 0 && sprite.Height > 0)
            {
                // The centred square of the picture fills the circle.
                float aspect = sprite.Width / (float)sprite.Height;
                // A 200 by 100 picture has aspect 2, so u runs from 0.25 to 0.75 while v keeps its
                // full range.
                if (aspect > 1) { u0 = 0.5f - 0.5f / aspect; u1 = 0.5f + 0.5f / aspect; }
                else if (aspect < 1) { v0 = 0.5f - 0.5f * aspect; v1 = 0.5f + 0.5f * aspect; }
            }
        }
        else if (image.PreserveAspect && sprite != null && sprite.Width > 0 && sprite.Height > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            // Shrinks one side and leaves the centre alone: a square picture in a 200 by 100 box
            // is drawn 100 by 100 in the middle.
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
        }

        if (image.FillMethod != FillMethod.None)
        {
            float amount = image.FillAmount;
            // An empty fill skips the shadow and outline too.
            if (amount <= 0) return;
            if (amount < 1)
            {
                if (image.FillMethod == FillMethod.Horizontal)
                {
                    float fw = w * amount;
                    bool fromRight = image.FillOrigin == FillOrigin.Right;
                    // Moves the centre so the origin edge stays put: width 200 filled to 0.25 from
                    // the left is 50 wide and shifts by -75, leaving its left edge at -100. The
                    // texture range is cut by the same share, so the picture is revealed rather
                    // than squeezed.
                    xf = xf.MoveLocal(fromRight ? (w - fw) * 0.5f : -(w - fw) * 0.5f, 0);
                    if (fromRight) u0 = u1 - (u1 - u0) * amount;
                    else u1 = u0 + (u1 - u0) * amount;
                    w = fw;
                }
                else
                {
                    float fh = h * amount;
                    bool fromTop = image.FillOrigin == FillOrigin.Top;
                    xf = xf.MoveLocal(0, fromTop ? (h - fh) * 0.5f : -(h - fh) * 0.5f);
                    if (fromTop) v1 = v0 + (v1 - v0) * amount;
                    else v0 = v1 - (v1 - v0) * amount;
                    h = fh;
                }
            }
        }

        if (image.Shadow)
        {
            float alpha = 0.3f * color.A;
            var shade = new RColor((byte)10, (byte)20, (byte)50, ColorBytes.Of(alpha));
            // The offset is in screen space, so the shadow falls downward even when the element is
            // rotated.
            painter.Shadow(xf.Offset(0, 7 * s), w, h, radius, 16 * s, shade);
        }

        var top = Painter2D.ToRay(color);
        var bot = Painter2D.ToRay(bottom);
        if (sprite != null)
        {
            var tex = gpu.GetTexture(sprite);
            painter.FillTextured(xf, w, h, radius, top, bot, tex.Id, u0, v0, u1, v1);
        }
        else
        {
            painter.Fill(xf, w, h, radius, top, bot);
        }

        if (image.OutlineWidth > 0)
            painter.Stroke(xf, w, h, radius, image.OutlineWidth * s, Painter2D.ToRay(image.OutlineColor));
    }

    void DrawText(UIText label, UIRect rect, Xform2D xf, float w, float h, bool hovered, bool pressed)
    {
        // A label turned toward something off screen never reads upside down, whichever way it points.
        xf = xf.Readable();
        string s = label.Text ?? "";
        if (s.Length == 0 && label.EmptyText != null) s = label.EmptyText;
        var color = Feedback(label.Color, hovered, pressed);
        bool caret = false;
        bool placeholder = false;
        if (field != null && field.TextComponent == label)
        {
            s = field.Text;
            if (s.Length == 0)
            {
                s = field.Placeholder ?? "";
                placeholder = true;
                color = new Engine.Color(0.55f + color.R * 0.2f, 0.55f + color.G * 0.2f, 0.58f + color.B * 0.2f, color.A * 0.75f);
            }
            // The caret blinks on for 0.6 s, off for 0.4 s.
            caret = field.IsFocused && (now % 1.0) < 0.6;
        }
        if (s.Length == 0 && !caret) return;

        // However small the window, text starts at a readable size; only a text too long for its box shrinks below.
        float size = MathF.Max(MinTextPixels, label.FontSize * rect.CanvasScale * textScale);
        if (label.Wrap && !caret)
        {
            if (label.ShrinkToFit) size = text.FitWrapped(s, size, w, h);
            text.DrawWrapped(s, xf, w, size, label.Alignment, Painter2D.ToRay(color),
                label.OutlineWidth * rect.CanvasScale, Painter2D.ToRay(label.OutlineColor), TextPainter.MaxWrappedLines);
            return;
        }
        if (label.ShrinkToFit && s.Length > 0) size = text.FitSize(s, size, w, h);
        var end = text.DrawBlock(s, xf, w, h, size, label.Alignment, Painter2D.ToRay(color),
            label.OutlineWidth * rect.CanvasScale, Painter2D.ToRay(label.OutlineColor));

        if (caret)
        {
            float x = end.X, y = end.Y;
            if (placeholder || s.Length == 0)
            {
                x = label.Alignment switch
                {
                    TextAlign.Left => -w * 0.5f,
                    TextAlign.Right => w * 0.5f,
                    _ => 0f,
                };
                y = -size * 0.5f;
            }
            float cw = MathF.Max(2f, size * 0.07f);
            var c = Painter2D.ToRay(label.Color);
            painter.Fill(xf.MoveLocal(x + cw, -(y + size * 0.52f)), cw, size * 0.9f, cw * 0.5f, c, c);
        }
    }
}

using System.Runtime.CompilerServices;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// A hash of everything the interface renderer reads to draw one canvas: which objects are shown, their places,
/// colours, pictures (and the pictures' versions), texts, fills, hover and press, and the input field's text and
/// caret. Two frames with the same hash draw the same pixels, so a canvas's picture can be kept and reused.
/// </summary>
internal static class UiSignature
{
    /// <summary>
    /// The hash of a canvas's hierarchy as it would be drawn at this real time; the rows of the window it draws
    /// on go into <paramref name="rows"/>, merged into bands (top and bottom in window pixels, y down).
    /// </summary>
    public static int Of(Canvas canvas, double realSeconds, int screenHeight, List<(float Top, float Bottom)> rows)
    {
        var hash = new HashCode();
        hash.Add(canvas.SortOrder);
        rows.Clear();
        Visit(canvas.GameObject, ref hash, realSeconds, screenHeight, rows);
        Merge(rows);
        return hash.ToHashCode();
    }

    static readonly Comparison<(float Top, float Bottom)> ByTop = static (a, b) => a.Top.CompareTo(b.Top);

    static void Merge(List<(float Top, float Bottom)> rows)
    {
        if (rows.Count < 2) return;
        rows.Sort(ByTop);
        int kept = 0;
        for (int i = 1; i < rows.Count; i++)
        {
            var last = rows[kept];
            // Bands closer than this are laid down as one: a draw call costs more than a few rows of pixels.
            if (rows[i].Top <= last.Bottom + 24f) rows[kept] = (last.Top, MathF.Max(last.Bottom, rows[i].Bottom));
            else rows[++kept] = rows[i];
        }
        rows.RemoveRange(kept + 1, rows.Count - kept - 1);
    }

    static void Visit(GameObject go, ref HashCode hash, double realSeconds, int screenHeight, List<(float Top, float Bottom)> rows)
    {
        if (go == null || !go.ActiveSelf || go.IsDestroyed)
        {
            hash.Add(0);
            return;
        }
        hash.Add(RuntimeHelpers.GetHashCode(go));
        var rect = go.GetComponent<UIRect>();
        if (rect != null)
        {
            var r = rect.ScreenRect;
            hash.Add(r.X);
            hash.Add(r.Y);
            hash.Add(r.Width);
            hash.Add(r.Height);
            hash.Add(rect.ScreenScale.X);
            hash.Add(rect.ScreenScale.Y);
            hash.Add(rect.ScreenRotation);
            hash.Add(rect.CanvasScale);
            if (r.Width > 0 && r.Height > 0 && (go.GetComponent<UIImage>() != null || go.GetComponent<UIText>() != null))
            {
                // Scaled about its centre and turned, with room for shadows, outlines and text past its box.
                float half = 0.5f * MathF.Max(r.Width * MathF.Abs(rect.ScreenScale.X), r.Height * MathF.Abs(rect.ScreenScale.Y));
                if (rect.ScreenRotation == 0f) half = 0.5f * r.Height * MathF.Abs(rect.ScreenScale.Y);
                else half *= 1.42f;
                float margin = 40f * rect.CanvasScale + 8f;
                float centre = screenHeight - (r.Y + r.Height * 0.5f);
                rows.Add((centre - half - margin, centre + half + margin));
            }
        }
        var button = go.GetComponent<UIButton>();
        if (button != null)
        {
            hash.Add(button.Enabled);
            hash.Add(button.IsHovered);
            hash.Add(button.IsPressed);
            hash.Add(button.Interactable);
        }
        var hold = go.GetComponent<UIHoldButton>();
        if (hold != null)
        {
            hash.Add(hold.Enabled);
            hash.Add(hold.IsHovered);
            hash.Add(hold.IsPressed);
        }
        var image = go.GetComponent<UIImage>();
        if (image != null) Add(ref hash, image);
        var label = go.GetComponent<UIText>();
        if (label != null) Add(ref hash, label);
        var field = go.GetComponent<UIInputField>();
        if (field != null)
        {
            hash.Add(field.Enabled);
            hash.Add(field.Text);
            hash.Add(field.Placeholder);
            hash.Add(field.IsFocused);
            // The caret's blink, as the renderer times it.
            hash.Add(field.IsFocused && (realSeconds % 1.0) < 0.6);
            hash.Add(RuntimeHelpers.GetHashCode(field.TextComponent));
        }
        var scroll = go.GetComponent<UIScrollView>();
        if (scroll != null) hash.Add(scroll.Enabled);
        var children = go.Transform.Children;
        hash.Add(children.Count);
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, ref hash, realSeconds, screenHeight, rows);
    }

    static void Add(ref HashCode hash, UIImage image)
    {
        hash.Add(image.Enabled);
        Add(ref hash, image.Color);
        hash.Add(image.GradientBottom.HasValue);
        if (image.GradientBottom.HasValue) Add(ref hash, image.GradientBottom.Value);
        var sprite = image.Sprite;
        hash.Add(sprite == null ? 0 : RuntimeHelpers.GetHashCode(sprite));
        if (sprite != null)
        {
            hash.Add(sprite.Version);
            hash.Add(sprite.Width);
            hash.Add(sprite.Height);
        }
        hash.Add((int)image.FillMethod);
        hash.Add((int)image.FillOrigin);
        hash.Add(image.FillAmount);
        hash.Add(image.CornerRadius);
        hash.Add(image.PreserveAspect);
        hash.Add(image.Circle);
        hash.Add(image.Shadow);
        hash.Add(image.OutlineWidth);
        Add(ref hash, image.OutlineColor);
    }

    static void Add(ref HashCode hash, UIText label)
    {
        hash.Add(label.Enabled);
        hash.Add(label.Text);
        hash.Add(label.EmptyText);
        Add(ref hash, label.Color);
        hash.Add(label.FontSize);
        hash.Add((int)label.Alignment);
        hash.Add(label.OutlineWidth);
        Add(ref hash, label.OutlineColor);
        hash.Add(label.ShrinkToFit);
        hash.Add(label.Wrap);
    }

    static void Add(ref HashCode hash, Color c)
    {
        hash.Add(c.R);
        hash.Add(c.G);
        hash.Add(c.B);
        hash.Add(c.A);
    }
}

using System.Runtime.CompilerServices;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>One piece of a canvas for its kept pictures: the canvas's own drawing or one of its children's trees.</summary>
internal struct UiPart
{
    public int Hash;
    /// <summary>The part's rows in the window, as merged bands in the row list.</summary>
    public int FirstRow, RowCount;
}

/// <summary>
/// A hash of everything the interface renderer reads to draw one canvas: which objects are shown, their places,
/// colours, pictures (and the pictures' versions), texts, fills, hover and press, and the input field's text and
/// caret. Two frames with the same hash draw the same pixels, so a canvas's picture can be kept and reused. It is
/// taken part by part (the canvas's own drawing, then each child's tree), so a part that moves can be drawn on its
/// own while the parts under and over it are laid down from pictures.
/// </summary>
internal static class UiSignature
{
    /// <summary>
    /// The hashes of a canvas's parts as they would be drawn at this real time, each with the rows of the window it
    /// draws on (merged bands, top and bottom in window pixels, y down) in <paramref name="rows"/>. A canvas whose
    /// own object presses, scrolls or edits is one part: its children are drawn under its effect.
    /// </summary>
    public static void Of(Canvas canvas, double realSeconds, int screenHeight, List<UiPart> parts, List<(float Top, float Bottom)> rows)
    {
        parts.Clear();
        rows.Clear();
        var root = canvas.GameObject;
        bool whole = !Splits(root);
        var hash = new HashCode();
        hash.Add(canvas.SortOrder);
        if (whole) Visit(root, ref hash, realSeconds, screenHeight, rows);
        else VisitOwn(root, ref hash, realSeconds, screenHeight, rows);
        Close(parts, rows, 0, ref hash);
        if (whole) return;
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            int first = rows.Count;
            var part = new HashCode();
            Visit(children[i].GameObject, ref part, realSeconds, screenHeight, rows);
            Close(parts, rows, first, ref part);
        }
    }

    /// <summary>Whether a canvas's children draw apart from its own object (nothing on it presses, clips or edits them).</summary>
    public static bool Splits(GameObject root) =>
        root != null && root.GetComponent<UIButton>() == null && root.GetComponent<UIHoldButton>() == null
        && root.GetComponent<UIScrollView>() == null && root.GetComponent<UIInputField>() == null;

    static void Close(List<UiPart> parts, List<(float Top, float Bottom)> rows, int first, ref HashCode hash)
    {
        Merge(rows, first);
        parts.Add(new UiPart { Hash = hash.ToHashCode(), FirstRow = first, RowCount = rows.Count - first });
    }

    static readonly IComparer<(float Top, float Bottom)> TopFirst = Comparer<(float Top, float Bottom)>.Create(static (a, b) => a.Top.CompareTo(b.Top));

    /// <summary>Sorts and merges the bands from <paramref name="first"/> on.</summary>
    public static void Merge(List<(float Top, float Bottom)> rows, int first = 0)
    {
        int count = rows.Count - first;
        if (count < 2) return;
        rows.Sort(first, count, TopFirst);
        int kept = first;
        for (int i = first + 1; i < rows.Count; i++)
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
        if (!VisitOwn(go, ref hash, realSeconds, screenHeight, rows)) return;
        var children = go.Transform.Children;
        hash.Add(children.Count);
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, ref hash, realSeconds, screenHeight, rows);
    }

    /// <summary>Hashes what the object itself draws; false when it is not shown.</summary>
    static bool VisitOwn(GameObject go, ref HashCode hash, double realSeconds, int screenHeight, List<(float Top, float Bottom)> rows)
    {
        if (go == null || !go.ActiveSelf || go.IsDestroyed)
        {
            hash.Add(0);
            return false;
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
        return true;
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

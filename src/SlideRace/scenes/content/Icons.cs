using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>Small white interface icons drawn in code (tinted by the image colour).</summary>
public static class Icons
{
    static readonly Dictionary<string, Picture> cache = new();

    public static Picture Lock => Get("icon_lock", (x, y) =>
        MathF.Min(Sdf.RoundBox(x, y, 0.5f, 0.62f, 0.3f, 0.22f, 0.06f),
                  MathF.Max(MathF.Abs(Sdf.Circle(x, y, 0.5f, 0.4f, 0.17f)) - 0.055f, y - 0.45f)));

    public static Picture MusicNote => Get("icon_music", (x, y) =>
        MathF.Min(MathF.Min(Sdf.Ellipse(x, y, 0.36f, 0.72f, 0.13f, 0.1f), Sdf.Segment(x, y, 0.48f, 0.7f, 0.48f, 0.2f, 0.035f)),
                  Sdf.Segment(x, y, 0.48f, 0.2f, 0.7f, 0.32f, 0.06f)));

    public static Picture Pause => Get("icon_pause", (x, y) =>
        MathF.Min(Sdf.RoundBox(x, y, 0.36f, 0.5f, 0.08f, 0.26f, 0.04f), Sdf.RoundBox(x, y, 0.64f, 0.5f, 0.08f, 0.26f, 0.04f)));

    public static Picture Camera => Get("icon_camera", (x, y) =>
        MathF.Max(MathF.Min(Sdf.RoundBox(x, y, 0.5f, 0.55f, 0.34f, 0.22f, 0.06f), Sdf.RoundBox(x, y, 0.5f, 0.3f, 0.12f, 0.06f, 0.03f)),
                  -(Sdf.Circle(x, y, 0.5f, 0.56f, 0.12f))));

    public static Picture ArrowLeft => Get("icon_left", (x, y) => Sdf.Polygon(x, y, new[] { (0.25f, 0.5f), (0.68f, 0.2f), (0.68f, 0.8f) }) - 0.04f);

    public static Picture ArrowRight => Get("icon_right", (x, y) => Sdf.Polygon(x, y, new[] { (0.75f, 0.5f), (0.32f, 0.8f), (0.32f, 0.2f) }) - 0.04f);

    public static Picture Swipe => Get("icon_swipe", (x, y) =>
        MathF.Min(Sdf.Segment(x, y, 0.2f, 0.5f, 0.8f, 0.5f, 0.045f),
                  MathF.Min(Sdf.Polygon(x, y, new[] { (0.12f, 0.5f), (0.3f, 0.36f), (0.3f, 0.64f) }),
                            Sdf.Polygon(x, y, new[] { (0.88f, 0.5f), (0.7f, 0.64f), (0.7f, 0.36f) }))));

    /// <summary>Renders a shape given as a signed distance over 0..1 coordinates (y down) into a white picture.</summary>
    internal static Picture Get(string name, Func<float, float, float> distance)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var cached)) return cached;
            const int size = 128;
            var picture = new Picture(size, size, name);
            float px = 1f / size;
            for (int j = 0; j < size; j++)
                for (int i = 0; i < size; i++)
                {
                    float a = Sdf.Fill(distance((i + 0.5f) / size, (j + 0.5f) / size), px * 1.5f);
                    picture.SetPixel(i, j, new Color(1, 1, 1, a));
                }
            picture.MarkChanged();
            cache[name] = picture;
            return picture;
        }
    }

    /// <summary>A white veil, denser towards the left edge: laid over a carousel picture left of the centre.</summary>
    public static Picture FadeLeft => Fade("icon_fade_left", fromLeft: true);

    /// <summary>A white veil, denser towards the right edge: laid over a carousel picture right of the centre.</summary>
    public static Picture FadeRight => Fade("icon_fade_right", fromLeft: false);

    /// <summary>A semi-transparent white veil whose opacity rises from 0.45 to 0.85 towards one side.</summary>
    static Picture Fade(string name, bool fromLeft)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var cached)) return cached;
            const int size = 64;
            var picture = new Picture(size, size, name);
            for (int j = 0; j < size; j++)
                for (int i = 0; i < size; i++)
                {
                    float t = (i + 0.5f) / size;
                    float outer = fromLeft ? 1f - t : t;
                    picture.SetPixel(i, j, new Color(1, 1, 1, 0.45f + 0.4f * outer));
                }
            picture.MarkChanged();
            cache[name] = picture;
            return picture;
        }
    }
}

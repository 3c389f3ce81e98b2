using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>White icons of the picture browser drawn in code (tinted by the image colour): a folder, a picture, "up".</summary>
public static class BrowserIcons
{
    public static Picture Folder => Get("icon_folder", (x, y) =>
        MathF.Min(Sdf.RoundBox(x, y, 0.5f, 0.56f, 0.38f, 0.25f, 0.06f), Sdf.RoundBox(x, y, 0.3f, 0.3f, 0.18f, 0.06f, 0.04f)));

    /// <summary>A framed landscape: hills under a sun.</summary>
    public static Picture Photo => Get("icon_photo", (x, y) =>
    {
        float frame = MathF.Abs(Sdf.RoundBox(x, y, 0.5f, 0.5f, 0.36f, 0.3f, 0.06f)) - 0.035f;
        float hills = MathF.Max(Sdf.Polygon(x, y, new[] { (0.2f, 0.74f), (0.42f, 0.44f), (0.58f, 0.62f), (0.68f, 0.52f), (0.82f, 0.74f) }),
            Sdf.RoundBox(x, y, 0.5f, 0.5f, 0.34f, 0.28f, 0.04f));
        float sun = Sdf.Circle(x, y, 0.66f, 0.34f, 0.07f);
        return MathF.Min(frame, MathF.Min(hills, sun));
    });

    public static Picture Up => Get("icon_up", (x, y) =>
        MathF.Min(Sdf.Polygon(x, y, new[] { (0.5f, 0.2f), (0.8f, 0.52f), (0.2f, 0.52f) }) - 0.03f, Sdf.Segment(x, y, 0.5f, 0.5f, 0.5f, 0.8f, 0.08f)));

    // Drawn and cached like the other interface icons.
    static Picture Get(string name, Func<float, float, float> distance) => Icons.Get(name, distance);
}

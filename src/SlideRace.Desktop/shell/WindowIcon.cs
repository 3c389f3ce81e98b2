using Raylib_cs;
using SlideRace.Scenes.Content;

namespace SlideRace.Desktop;

/// <summary>The window's icon: the game's own, at a small and a large size so the desktop can pick.</summary>
internal static class WindowIcon
{
    static readonly int[] Sizes = { 32, 128 };

    /// <summary>The icon's pictures, painted without the window (a few dozen milliseconds: worth a thread of its own).</summary>
    public static Engine.Picture[] Paint() => Sizes.Select(GameIcon.Draw).ToArray();

    /// <summary>Gives the window the painted pictures.</summary>
    public static unsafe void Apply(Engine.Picture[] pictures)
    {
        var images = stackalloc Image[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++) images[i] = ToImage(pictures[i]);
        Raylib.SetWindowIcons(images, Sizes.Length);
        for (int i = 0; i < Sizes.Length; i++) Raylib.UnloadImage(images[i]);
    }

    static unsafe Image ToImage(Engine.Picture picture)
    {
        // The window library frees the pixels with its own allocator, so they are copied into its memory.
        byte[] pixels = picture.Pixels;
        void* data = Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        return new Image
        {
            Data = data,
            Width = picture.Width,
            Height = picture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}

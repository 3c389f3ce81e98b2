using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>Textures uploaded with their whole mipmap chain, made on the CPU (see <see cref="MipChain"/>), filtered trilinearly.</summary>
internal static class MippedTexture
{
    /// <summary>The texture (its id 0 if the GL refused it); the window must be open.</summary>
    public static unsafe Texture2D Load(byte[] pixels, int width, int height, PixelFormat format, TextureWrap wrap)
    {
        int channels = format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new ArgumentException($"no mipmaps made for {format}"),
        };
        byte[] chain = MipChain.Build(pixels, width, height, channels, out int levels);
        Texture2D tex;
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = format };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id == 0) return tex;
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }
}

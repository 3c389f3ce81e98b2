using System.Runtime;
using System.Runtime.CompilerServices;
using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>
/// Reads the imported profile picture stored as Base64 text under "tag". Its declared size is checked before it is
/// decoded; one stored larger than <see cref="MaxStoredSide"/> (from before imports were scaled) is decoded once,
/// scaled down and stored again, so later visits decode the small one.
/// </summary>
public static class StoredPicture
{
    public const string Key = "tag";

    /// <summary>Longest side of a stored picture; imports are scaled to this too.</summary>
    public const int MaxStoredSide = 1024;

    /// <summary>Largest picture file kept: the text is its Base64 form, four characters for every three bytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    static readonly long MaxTextChars = (MaxFileBytes + 2) / 3 * 4;

    // Enough of the text to hold any image file's header; a PNG needs its first 33 bytes.
    const int HeaderChars = 64 * 1024;

    /// <summary>The stored picture, or none when the text is absent, empty, too large, not Base64 or not an image.</summary>
    public static Picture Load(ISettingsStore settings, ILog log = null)
    {
        var picture = Decode(settings, log, out bool shrunk);
        if (shrunk)
        {
            // The large pixels (up to 256 MB) are garbage now: give the memory back at once, not at some later collection.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
        return picture;
    }

    // Apart from Load, so that nothing on the stack holds the large picture when the memory is collected.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Picture Decode(ISettingsStore settings, ILog log, out bool shrunk)
    {
        shrunk = false;
        string text = settings.GetString(Key, "");
        if (string.IsNullOrEmpty(text)) return null;
        if (text.Length > MaxTextChars)
        {
            log?.Error($"The stored profile picture is larger than {MaxFileBytes / (1024 * 1024)} MB; the picture shown stays as it was");
            return null;
        }
        if (DeclaredSize(text) is var (declaredWidth, declaredHeight) && !PictureCodec.Fits(declaredWidth, declaredHeight))
        {
            log?.Error($"The stored profile picture says it is {declaredWidth}x{declaredHeight}, larger than {PictureCodec.MaxSide}x{PictureCodec.MaxSide}; the picture shown stays as it was");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            log?.Error("The stored profile picture is not valid Base64 text; the picture shown stays as it was");
            return null;
        }
        // Read scaled down where the format allows, so an old large picture never has all its pixels in memory.
        PictureCodec.TryReadSize(bytes, out int width, out int height);
        var picture = PictureFiles.Decode(bytes, "ImportedPicture", MaxStoredSide, cover: false, out string problem);
        if (picture == null)
        {
            log?.Error($"The stored profile picture could not be decoded ({problem}); the picture shown stays as it was");
            return null;
        }
        if (width <= MaxStoredSide && height <= MaxStoredSide) return picture;
        shrunk = true;
        return ShrinkAndKeep(settings, log, picture, width, height);
    }

    /// <summary>The size the start of the text declares, or none when that cannot be told without decoding it all.</summary>
    static (int Width, int Height)? DeclaredSize(string text)
    {
        int length = Math.Min(text.Length, HeaderChars) & ~3;
        if (length == 0) return null;
        var head = new byte[length / 4 * 3];
        if (!Convert.TryFromBase64Chars(text.AsSpan(0, length), head, out int written)) return null;
        byte[] start = written == head.Length ? head : head[..written];
        return PictureCodec.TryReadSize(start, out int width, out int height) ? (width, height) : null;
    }

    static Picture ShrinkAndKeep(ISettingsStore settings, ILog log, Picture large, int width, int height)
    {
        var small = PictureCodec.ScaledToFit(large, MaxStoredSide);
        small.Name = large.Name;
        settings.SetString(Key, Convert.ToBase64String(PictureCodec.EncodePng(small)));
        settings.Save();
        log?.Info($"The stored profile picture was {width}x{height}; stored it again at {small.Width}x{small.Height}");
        return small;
    }
}

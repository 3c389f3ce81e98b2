using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>Reads the imported profile picture stored as Base64 text under "tag".</summary>
public static class StoredPicture
{
    public const string Key = "tag";

    /// <summary>The stored picture, or none when the text is absent, empty, not Base64 or not an image.</summary>
    public static Picture Load(ISettingsStore settings, ILog log = null)
    {
        string text = settings.GetString(Key, "");
        if (string.IsNullOrEmpty(text)) return null;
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
        var picture = new Picture(2, 2, "ImportedPicture");
        if (!PictureCodec.TryLoadImage(picture, bytes))
        {
            log?.Error("The stored profile picture could not be decoded; the picture shown stays as it was");
            return null;
        }
        return picture;
    }
}

using System.Collections;
using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>
/// Imports a picture from the gallery: shows it at once on the object named "Avatar", stores it as Base64 PNG
/// text under "tag" and raises the flag that puts it in place of the avatar.
/// </summary>
public sealed class PickerController : Component
{
    public const string Title = "Select Image";
    public const string OutputFileName = "ProfilePicture.png";
    public const int MaxSize = 1024;

    public GalleryPicker imagePicker;
    public GameObject image;

    public override void Awake()
    {
        if (imagePicker != null) imagePicker.Completed += OnPicked;
    }

    public override void OnDestroy()
    {
        if (imagePicker != null) imagePicker.Completed -= OnPicked;
    }

    // The object is read when the picker completes, so the one found at the last press is used.
    void OnPicked(string path) => StartCoroutine(LoadImage(path, image));

    public void OnPressShowPicker()
    {
        image = Host.Find("Avatar");
        imagePicker.Show(Title, OutputFileName, MaxSize);
    }

    IEnumerator LoadImage(string path, GameObject output)
    {
        // As given: the reader opens the path behind "file://" as it stands, so spaces and "#" need no escaping.
        string url = "file://" + path;
        var www = Platform.ReadUrl(url);
        yield return www;

        Picture texture = null;
        if (www.Data != null)
        {
            var decoded = new Picture(2, 2, "ImportedPicture");
            if (PictureCodec.TryLoadImage(decoded, www.Data)) texture = decoded;
        }
        // A file that is no picture is treated like one that cannot be read: storing what a decoder leaves for it
        // would replace the player's picture with garbage. The picture shown and the stored one stay as they were.
        if (texture == null)
        {
            Log.Error("Failed to load texture url:" + url);
            yield break;
        }

        var shown = output != null && !output.IsDestroyed ? output.GetComponent<UIImage>() : null;
        if (shown == null)
        {
            Log.Error("No \"Avatar\" picture to show the imported picture on; nothing was stored");
            yield break;
        }
        shown.Sprite = texture;

        byte[] texByte = PictureCodec.EncodePng(texture);
        string base64Tex = Convert.ToBase64String(texByte);
        Settings.SetString(StoredPicture.Key, base64Tex);
        Settings.Save();
        dummy.AvavtarUpdate = true;
    }
}

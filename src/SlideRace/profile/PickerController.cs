using System.Collections;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Profile;

/// <summary>
/// Imports a picture from the gallery: shows it at once on the object named "Avatar", stores it as Base64 PNG
/// text under "tag" and raises the flag that puts it in place of the avatar.
/// </summary>
public sealed class PickerController : Component, IFrameStep
{
    public const string Title = "Select Image";
    public const string OutputFileName = "ProfilePicture.png";
    public const int MaxSize = 1024;

    /// <summary>Seconds a notice stays on screen.</summary>
    public const float NoticeSeconds = 5f;

    public GalleryPicker imagePicker;
    public GameObject image;
    /// <summary>The line that tells the player why a picture was not taken; hidden while there is nothing to say.</summary>
    public UIText notice;
    /// <summary>The line the notice stands in for while it shows.</summary>
    public GameObject caption;

    double noticeEnds;

    public override void Awake()
    {
        if (imagePicker == null) return;
        imagePicker.Completed += OnPicked;
        imagePicker.Failed += OnFailed;
        imagePicker.Dropped += OnDropped;
    }

    public override void OnDestroy()
    {
        if (imagePicker == null) return;
        imagePicker.Completed -= OnPicked;
        imagePicker.Failed -= OnFailed;
        imagePicker.Dropped -= OnDropped;
    }

    public void Update()
    {
        if (notice != null && notice.GameObject.ActiveSelf && Time.RealTimeSeconds >= noticeEnds) HideNotice();
    }

    // The object is read when the picker completes, so the one found at the last press is used.
    void OnPicked(string path) => StartCoroutine(LoadImage(path, image));

    // The picker has logged the details; the player gets the short reason.
    void OnFailed(string problem) => ShowNotice("No picture taken: " + problem);

    public void OnPressShowPicker()
    {
        HideNotice();
        image = Host.Find("Avatar");
        imagePicker.Show(Title, OutputFileName, MaxSize);
    }

    /// <summary>A picture file dropped on the window is imported as if it had been picked.</summary>
    void OnDropped(string path)
    {
        HideNotice();
        image = Host.Find("Avatar");
        imagePicker.Take(path, Title, OutputFileName, MaxSize);
    }

    /// <summary>Shows a short line in place of the caption for a few seconds.</summary>
    public void ShowNotice(string text)
    {
        if (notice == null) return;
        notice.Text = text;
        notice.GameObject.SetActive(true);
        caption?.SetActive(false);
        noticeEnds = Time.RealTimeSeconds + NoticeSeconds;
    }

    void HideNotice()
    {
        if (notice == null) return;
        notice.GameObject.SetActive(false);
        caption?.SetActive(true);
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
            ShowNotice("No picture taken: it could not be read as a picture");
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
        CrossSceneState.AvavtarUpdate = true;
    }
}

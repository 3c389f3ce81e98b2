/*
 * Checks what one import does to the avatar image, the settings store and the flag
 * CrossSceneState.AvavtarUpdate. Each test opens the editor through the fixture, hands a file to
 * Import and then compares all three with what they were or should become. A good file is shown,
 * stored as base64 PNG text under "tag", saved and flagged; a bad one leaves one log line and
 * changes nothing else. Files live in a temporary folder per test instance, and the static flag is
 * reset before each test.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;
using StbImageWriteSharp;

namespace SlideRace.Tests.Profile;

/// <summary>Importing a picture from the gallery in the profile editor: what is shown, stored and flagged.</summary>
[Collection(ProcessWideState.Name)]
public sealed class PictureImportTests : IDisposable
{
    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    readonly ProfileFixture editor = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-import-" + Guid.NewGuid().ToString("N"));

    public PictureImportTests()
    {
        CrossSceneState.Reset();
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Two opposite corners get different colours and the default sides differ, so a flipped or
    /// turned picture does not compare equal. The half-transparent corner shows whether alpha is
    /// kept.
    /// </summary>
    static Picture Sample(int width = 3, int height = 2)
    {
        var picture = new Picture(width, height, "sample");
        picture.SetPixel(0, 0, new Color(1f, 0.5f, 0f, 1f));
        picture.SetPixel(width - 1, height - 1, new Color(0f, 0.25f, 1f, 0.5f));
        return picture;
    }

    string WritePng(string name, Picture picture)
    {
        // A rooted name replaces the folder, as Path.Combine returns a rooted second argument
        // alone. The test with spaces and hashes passes a full path this way.
        string path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, PictureCodec.EncodePng(picture));
        return path;
    }

    static Picture Stored(ProfileFixture editor)
    {
        byte[] bytes = Convert.FromBase64String(editor.Settings.GetString("tag"));
        // Checked on the raw bytes, because decoding alone would also succeed on a JPEG stored
        // without conversion.
        Assert.Equal(PngSignature, bytes.Take(8));
        return PictureCodec.Decode(bytes);
    }

    [Fact]
    public void APickedPictureIsShownStoredAsBase64PngAndTakesTheAvatarsPlace()
    {
        editor.Open();
        var picture = Sample();

        Assert.True(editor.Import(WritePng("pick.png", picture)));

        Assert.Equal(("Select Image", 1024), (editor.Gallery.LastRequest?.Title, editor.Gallery.LastRequest?.MaxSize ?? 0));
        Assert.Equal(1, editor.Chooser.Opened);
        Assert.Equal(picture.Pixels, editor.AvatarImage.Sprite.Pixels);
        string text = editor.Settings.GetString("tag");
        // The text is plain base64 on one line: no line breaks, and no '-' from the URL form of
        // the alphabet.
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('-', text);
        Assert.Equal(picture.Pixels, Stored(editor).Pixels);
        Assert.Equal(1, editor.Settings.Saves);
        Assert.True(CrossSceneState.AvavtarUpdate);
        Assert.Empty(editor.Test.Log.Errors);
    }

    [Fact]
    public void AJpegIsStoredAsPngAtItsOwnSize()
    {
        editor.Open();
        var rgb = new byte[1024 * 768 * 3];
        // The values step by 7 and wrap at 251 (0, 7, 14, ... 245, 1, ...), which gives the
        // picture detail instead of one flat colour.
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7 % 251);
        string path = Path.Combine(folder, "holiday.jpg");
        // The block closes the file before the import opens it, so the whole JPEG is on disk by
        // then.
        using (var file = File.Create(path))
            new ImageWriter().WriteJpg(rgb, 1024, 768, ColorComponents.RedGreenBlue, file, 90);

        Assert.True(editor.Import(path));

        var stored = Stored(editor);
        Assert.Equal((1024, 768), (stored.Width, stored.Height));
        // JPEG loses detail, so the stored pixels are compared with the shown ones and not with
        // the source bytes.
        Assert.Equal(stored.Pixels, editor.AvatarImage.Sprite.Pixels);
    }

    [Theory]
    [InlineData("missing", false)]
    [InlineData("missing", true)]
    [InlineData("text", false)]
    [InlineData("text", true)]
    [InlineData("empty", false)]
    [InlineData("cut png", true)]
    public void AFileThatCannotBeReadAsAPictureIsLoggedAndChangesNothing(string kind, bool flag)
    {
        // An earlier 5 x 5 import, unlike the 3 x 2 sample, so that a write during the failed
        // import would show.
        string earlier = Convert.ToBase64String(PictureCodec.EncodePng(Sample(5, 5)));
        editor.Settings.SetString("tag", earlier);
        editor.Open();
        // Set after opening and tried with both values: a failure must neither raise the flag nor
        // lower it.
        CrossSceneState.AvavtarUpdate = flag;
        var shownBefore = editor.AvatarImage.Sprite;
        string path = Path.Combine(folder, "pick.png");
        byte[] png = PictureCodec.EncodePng(Sample());
        // The kind "missing" matches none of these three lines, so no file is written and the path
        // leads nowhere.
        if (kind == "text") File.WriteAllText(path, "a shopping list, not a picture");
        if (kind == "empty") File.WriteAllBytes(path, Array.Empty<byte>());
        // Half the bytes keep a valid start, so the file looks like a PNG until the decoder runs
        // out of data.
        if (kind == "cut png") File.WriteAllBytes(path, png.Take(png.Length / 2).ToArray());

        // True does not mean that the picture was taken, as it comes back for unreadable files
        // too. The log and the unchanged state tell the result.
        Assert.True(editor.Import(path));

        Assert.Equal(new[] { "Failed to load texture url:file://" + path }, editor.Test.Log.Errors);
        Assert.Same(shownBefore, editor.AvatarImage.Sprite);
        Assert.Equal(earlier, editor.Settings.GetString("tag"));
        Assert.Equal(0, editor.Settings.Saves);
        Assert.Equal(flag, CrossSceneState.AvavtarUpdate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APathWithSpacesAndHashesGoesIntoTheUrlAsItStands(bool exists)
    {
        editor.Open();
        // In a URL a '#' would start the fragment and a space would be escaped. The path must
        // reach the loader, and the error text, with neither done to it.
        string path = Path.Combine(folder, "my photos #2", "beach day #1.png");
        if (exists) WritePng(path, Sample());
        else Directory.CreateDirectory(Path.GetDirectoryName(path));

        Assert.True(editor.Import(path));

        if (exists)
        {
            Assert.Empty(editor.Test.Log.Errors);
            Assert.Equal(Sample().Pixels, Stored(editor).Pixels);
        }
        else
        {
            Assert.Equal(new[] { "Failed to load texture url:file://" + path }, editor.Test.Log.Errors);
        }
    }

    [Fact]
    public void WithoutAnAvatarObjectAtThePressNothingIsStored()
    {
        editor.Open();
        var avatar = editor.Host.Find("Avatar");
        // Switched off before the import starts. The reference is taken first, so the image can
        // still be read at the end.
        avatar.SetActive(false);

        Assert.True(editor.Import(WritePng("pick.png", Sample())));

        Assert.False(editor.Settings.HasKey("tag"));
        Assert.Equal(0, editor.Settings.Saves);
        Assert.False(CrossSceneState.AvavtarUpdate);
        Assert.Same(editor.Catalogue.DefaultAvatar.avatarSprite, avatar.GetComponent<UIImage>().Sprite);
    }

    [Fact]
    public void ImportingTheSameFileTwiceStoresTheSameText()
    {
        editor.Open();
        string path = WritePng("pick.png", Sample(8, 5));

        Assert.True(editor.Import(path));
        string first = editor.Settings.GetString("tag");
        Assert.True(editor.Import(path));

        Assert.Equal(first, editor.Settings.GetString("tag"));
        // The second import saves again although the text is the same; equal content is not
        // skipped.
        Assert.Equal(2, editor.Settings.Saves);
        Assert.True(CrossSceneState.AvavtarUpdate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpeningTheEditorKeepsTheFlagAndShowsTheLastImport(bool imported)
    {
        var picture = Sample(4, 4);
        // Text and flag are put in place before Open, because opening is when the editor decides
        // which picture to show.
        if (imported) editor.Settings.SetString("tag", Convert.ToBase64String(PictureCodec.EncodePng(picture)));
        CrossSceneState.AvavtarUpdate = imported;

        editor.Open();

        Assert.Equal(imported, CrossSceneState.AvavtarUpdate);
        if (imported) Assert.Equal(picture.Pixels, editor.AvatarImage.Sprite.Pixels);
        else Assert.Same(editor.Catalogue.DefaultAvatar.avatarSprite, editor.AvatarImage.Sprite);
    }
}

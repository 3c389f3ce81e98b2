/*
 * Drives the profile editor with a picker chain that has no system file chooser, so a press on
 * ImportPicture opens the game's own browser. Each test puts files in a temporary folder, presses
 * buttons or keys or drops a path, and steps frames until the picker's threads have answered.
 * Success shows in CrossSceneState.AvavtarUpdate and the picture under the settings key "tag";
 * failure shows in the notice, the log and the Failed event. The picker must be idle or usable
 * again after each way out.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Tests.Profile;

/// <summary>
/// The profile editor on a machine without a file chooser: the game's own picture browser, files dropped on the
/// window, and what the player is told when a file is no picture. The picker is the real one, on its threads.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class PictureBrowserTests : IDisposable
{
    readonly PickerFiles files = new();
    readonly ProfileFixture editor = new();
    readonly PicturePickerChain picker;

    public PictureBrowserTests()
    {
        CrossSceneState.Reset();
        // The empty chooser list is what sends the request on to the game's own browser.
        picker = new PicturePickerChain(editor.Test.Log, files.Output, Array.Empty<IFileChooser>());
        editor.Host.PicturePicker = picker;
        editor.Open();
        // The browser is found in the open scene, so this has to follow Open, and it has to
        // precede the first press on ImportPicture for the listing to start in the test's folder.
        Browser.startFolder = () => files.Root;
    }

    public void Dispose() => files.Dispose();

    PictureBrowser Browser => editor.Host.FindObjectOfType<PictureBrowser>();
    UIText Notice => editor.Picker.notice;

    /// <summary>Steps frames, letting the picker's threads work in between, until the condition holds.</summary>
    bool StepUntil(Func<bool> condition)
    {
        // The limit is real time, not game time, because the threads work in real time: each round
        // runs one frame and then gives them 2 ms. The last check after the loop catches a
        // condition that the final step made true.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            editor.Test.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    void OpenBrowser()
    {
        editor.Test.PressButton("ImportPicture");
        Assert.True(StepUntil(() => Browser.IsOpen), "the browser did not open");
    }

    /// <summary>
    /// Tests wait for the flag before they read this, since the setting is written only when the
    /// picker's work has come back.
    /// </summary>
    Picture Stored() => PictureCodec.Decode(Convert.FromBase64String(editor.Settings.GetString("tag")));

    void Tap(Key key)
    {
        editor.Test.Input.TapKey(key);
        editor.Test.Step();
    }

    [Fact]
    public void ThePlayerEntersAFolderGoesUpAndPicksAPictureWithAClick()
    {
        files.Png("Trips/inside.png");
        files.Png("a.png", 5, 5);
        string b = files.Png("b.png", 400, 300);
        OpenBrowser();

        Assert.Equal("Select Image", Browser.title.Text);
        // The folder comes before the pictures, so tile 0 is Trips and tile 2 is b.png; the
        // presses below rely on that order.
        Assert.Equal(new[] { "Trips", "a.png", "b.png" }, Browser.Listing.Entries.Select(e => e.Name));
        Assert.Equal("2 pictures, 1 folder", Browser.statusLabel.Text);
        // Previews arrive from the worker: a square of the picture's middle.
        Assert.True(StepUntil(() => Browser.tiles[2].Preview.Sprite is { Width: 192 } preview && preview.Height == 192), "no preview of b.png");

        editor.Test.PressButton("BrowserTile0");
        // Entering a folder replaces the listing within the press, with no wait for a worker.
        Assert.Equal(new[] { "inside.png" }, Browser.Listing.Entries.Select(e => e.Name));
        Tap(Key.Backspace);
        Assert.Equal(files.Root, Browser.Listing.Folder);

        editor.Test.PressButton("BrowserTile2");
        Assert.False(Browser.IsOpen);
        Assert.True(StepUntil(() => CrossSceneState.AvavtarUpdate), "the picture was not stored");
        // The stored picture has the file's own size: 400 x 300 is under the 1024 limit, and the
        // 192-pixel preview is for the tile only.
        Assert.Equal((400, 300), (Stored().Width, Stored().Height));
        Assert.Equal(Stored().Pixels, editor.AvatarImage.Sprite.Pixels);
        Assert.False(picker.IsBusy);
        Assert.Empty(editor.Test.Log.Errors);
    }

    [Fact]
    public void TheArrowsMoveTheHighlightAndEnterPicks()
    {
        files.Png("a.png", 2, 2);
        files.Png("b.png", 3, 3);
        OpenBrowser();

        // The highlight starts on a.png, so one step right reaches b.png. The different sizes, 2 x
        // 2 and 3 x 3, tell which file was taken.
        Tap(Key.RightArrow);
        Tap(Key.Enter);

        Assert.True(StepUntil(() => CrossSceneState.AvavtarUpdate));
        Assert.Equal((3, 3), (Stored().Width, Stored().Height));
    }

    [Fact]
    public void AHeldArrowWalksOnThroughTheGridAfterAMoment()
    {
        // Two-digit numbers keep the name order equal to the index order: p02 stands before p10.
        // In rows of three the highlight goes 0, 3, 6, 9.
        for (int i = 0; i < 12; i++) files.Png($"p{i:00}.png", 2, 2);
        OpenBrowser();

        // Down at once, then again 0.4 s and 0.5 s into the hold: three rows of three down from the first.
        editor.Test.Input.PressKey(Key.DownArrow);
        // 0.55 s ends between the repeat at 0.5 s and the one that would follow at 0.6 s, so a
        // frame more or less does not change the count.
        editor.Test.StepSeconds(0.55f);
        editor.Test.Input.ReleaseKey(Key.DownArrow);
        editor.Test.StepSeconds(0.5f);

        Assert.Equal(9, Browser.Listing.Selected);
    }

    [Fact]
    public void TheGamepadMovesTheHighlightAndAPicksTheFocusRingStandsAside()
    {
        files.Png("a.png", 2, 2);
        files.Png("b.png", 3, 3);
        OpenBrowser();

        Tap(Key.PadRight);
        Tap(Key.PadA);

        Assert.False(editor.Test.Host.UI.Focus.Visible);
        Assert.True(StepUntil(() => CrossSceneState.AvavtarUpdate));
        Assert.Equal((3, 3), (Stored().Width, Stored().Height));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Cancel")]
    public void EscapeOrCancelClosesTheBrowserWithNothingStoredAndItOpensAgain(string how)
    {
        files.Png("a.png");
        OpenBrowser();

        if (how == "Escape") Tap(Key.Escape);
        else editor.Test.PressButton("BrowserCancel");

        Assert.False(Browser.IsOpen);
        // The browser closes at once, but the picker hears of it on its own thread, so its idle
        // state has to be waited for.
        Assert.True(StepUntil(() => !picker.IsBusy));
        Assert.False(editor.Settings.HasKey("tag"));
        // Cancelling is a choice and not a failure, so the player gets no notice.
        Assert.False(Notice.GameObject.ActiveSelf);
        OpenBrowser();
    }

    [Fact]
    public void AFolderWithoutPicturesSaysSo()
    {
        // The folder does hold a file, so the message depends on there being no pictures, not on
        // the folder being empty.
        files.Text("readme.txt");
        OpenBrowser();

        Assert.True(Browser.emptyLabel.GameObject.ActiveInHierarchy);
        Assert.Equal("No pictures in this folder", Browser.emptyLabel.Text);
        Assert.All(Browser.tiles, t => Assert.False(t.Root.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADroppedPictureIsStoredAtMost1024PixelsWideWhetherTheBrowserIsOpenOrNot(bool browserOpen)
    {
        string photo = files.Png("camera/holiday.png", 4000, 3000);
        if (browserOpen) OpenBrowser();

        Assert.True(editor.Gallery.Drop(photo));

        Assert.True(StepUntil(() => CrossSceneState.AvavtarUpdate), "the dropped picture was not stored");
        // With the browser open, a drop has to answer the pending request and close it as well;
        // otherwise the picker would stay busy.
        Assert.False(Browser.IsOpen);
        // The width is brought down to 1024 and the height follows in proportion: 3000 * 1024 /
        // 4000 = 768.
        Assert.Equal((1024, 768), (Stored().Width, Stored().Height));
        Assert.False(picker.IsBusy);
    }

    [Theory]
    [InlineData("text", "No picture taken: it is not a picture")]
    [InlineData("fifo", "No picture taken: it is a FIFO (named pipe), not a regular file")]
    [InlineData("device", "No picture taken: it is a character device, not a regular file")]
    public void AFileThatIsNoPictureFailsWithANoticeAndThePickerWorksAgain(string kind, string notice)
    {
        // The first two names end in .png, so the extension cannot give them away. Reading a FIFO
        // without a writer blocks and /dev/zero never ends, so both must be refused by file type
        // before any read. These cases need a Unix-like system.
        string path = kind switch
        {
            "text" => files.Text("notes.png"),
            "fifo" => files.Fifo("pipe.png"),
            _ => "/dev/zero",
        };
        bool failed = false;
        editor.Gallery.Failed += _ => failed = true;

        editor.Gallery.Drop(path);

        Assert.True(StepUntil(() => failed));
        Assert.True(Notice.GameObject.ActiveInHierarchy);
        Assert.Equal(notice, Notice.Text);
        Assert.False(editor.Settings.HasKey("tag"));
        // The notice leaves out the path, and the log entry is where it can be found.
        Assert.Contains(editor.Test.Log.Errors, e => e.Contains(path));

        // The notice goes after a while; a good picture goes through.
        editor.Test.StepSeconds(PickerController.NoticeSeconds + 0.1f);
        Assert.False(Notice.GameObject.ActiveSelf);
        // A second drop after the failure shows that the failed request was released and does not
        // block the next one.
        editor.Gallery.Drop(files.Png("good.png"));
        Assert.True(StepUntil(() => CrossSceneState.AvavtarUpdate));
    }
}

/*
 * Plays the game as a whole on a test host and checks how long an imported picture stands in for
 * the avatar. The test launches the game on an in-memory settings store, imports a PNG through the
 * gallery picker, visits the editor twice more, then launches a second host on the same store. Two
 * pieces of state decide the outcome: the static flag CrossSceneState.AvavtarUpdate and the
 * picture text under the settings key "tag".
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Tests.Profile;

/// <summary>The whole game: an imported picture stays in place of the avatar for the rest of the run, and only then.</summary>
[Collection(ProcessWideState.Name)]
public sealed class ImportedPictureLifetimeTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-lifetime-" + Guid.NewGuid().ToString("N"));

    public ImportedPictureLifetimeTests()
    {
        // The flag is static and outlives a test host, so a value left by another test has to go
        // before the first launch.
        CrossSceneState.Reset();
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static TestHost Launch(ISettingsStore settings)
    {
        var t = new TestHost(seed: 5, settings: settings);
        SlideRaceGame.Install(t.Host);
        t.StepFrames(2);
        return t;
    }

    static Picture MenuPicture(TestHost t) => t.Host.FindObjectOfType<SlideRace.Menu.MainSceneController>().profileImg.Sprite;

    static void OpenEditor(TestHost t)
    {
        t.PressButton("Profile");
        Assert.True(t.StepUntil(() => t.Host.Scenes.ActiveSceneName == "EditProfile", 2f));
        t.StepFrames(2);
    }

    static void Leave(TestHost t, string button)
    {
        t.PressButton(button);
        Assert.True(t.StepUntil(() => t.Host.Scenes.ActiveSceneName == "MainScene", 2f));
        t.StepFrames(2);
    }

    [Fact]
    public void ThePhotoStaysAfterTheEditorsCancelAndOkAndTheAvatarComesBackAfterARestart()
    {
        var settings = new MemorySettingsStore();
        var t = Launch(settings);
        var photo = new Picture(6, 4, "photo");
        photo.SetPixel(1, 1, new Color(1f, 0.2f, 0.1f, 1f));
        string path = Path.Combine(folder, "photo.png");
        File.WriteAllBytes(path, PictureCodec.EncodePng(photo));

        OpenEditor(t);
        t.PressButton("ImportPicture");
        t.Host.FindObjectOfType<GalleryPicker>().Complete(path);
        // The import ends on a worker, and the flag is the sign that it is done. Leaving the
        // editor before that would test an unfinished import.
        Assert.True(t.StepUntilWorkerDone(() => CrossSceneState.AvavtarUpdate));
        Leave(t, "Cancel");
        Assert.Equal(photo.Pixels, MenuPicture(t).Pixels);

        foreach (string button in new[] { "Cancel", "OK" })
        {
            OpenEditor(t);
            Assert.True(CrossSceneState.AvavtarUpdate, "the editor's visit dropped the photo");
            Leave(t, button);
            Assert.True(CrossSceneState.AvavtarUpdate, $"the editor's {button} dropped the photo");
            Assert.Equal(photo.Pixels, MenuPicture(t).Pixels);
        }
        // Kept from before the restart, to show below that the new run ignores the stored picture
        // without erasing or rewriting it.
        string stored = settings.GetString("tag");

        // A new run: the flag is process state, the picture a stored setting.
        CrossSceneState.Reset();
        // Raised again by hand, because after the reset alone a false flag would not show that the
        // launch itself clears it.
        CrossSceneState.AvavtarUpdate = true;
        var again = Launch(settings);
        Assert.False(CrossSceneState.AvavtarUpdate);
        Assert.NotEqual(photo.Pixels, MenuPicture(again).Pixels);
        Assert.Equal(stored, settings.GetString("tag"));
    }
}

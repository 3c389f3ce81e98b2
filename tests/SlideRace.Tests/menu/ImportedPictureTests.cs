/*
 * Checks which picture the menu, the player panel and the two race images show when the settings
 * hold an imported picture under "tag". WithChosenAvatar prepares the shared CrossSceneState and a
 * stored avatar, the test then writes "tag", and only after that is the menu opened. With the
 * import flag set, a readable import wins over the avatar and an unreadable one leaves the scene's
 * own picture; without the flag the avatar is shown.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Profile;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Menu;

[Collection(ProcessWideState.Name)]
public class ImportedPictureTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the static state is cleared before each
    /// one and no flag leaks in from another test.
    /// </summary>
    public ImportedPictureTests() => CrossSceneState.Reset();

    /// <summary>A 3×2 picture with a pixel of its own, stored as the gallery import stores it.</summary>
    static Picture StoreImported(MenuFixture menu)
    {
        var picture = new Picture(3, 2, "gallery");
        // One coloured pixel in a corner makes a flipped or mirrored picture fail the pixel
        // comparison.
        picture.SetPixel(2, 1, new Color(1f, 0.25f, 0f, 1f));
        menu.Settings.SetString("tag", Convert.ToBase64String(PictureCodec.EncodePng(picture)));
        return picture;
    }

    /// <summary>
    /// Compares size and pixels instead of identity, since the menu gets its picture by decoding
    /// the stored PNG.
    /// </summary>
    static void AssertSamePixels(Picture expected, Picture actual)
    {
        Assert.NotNull(actual);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Pixels, actual.Pixels);
    }

    static MenuFixture WithChosenAvatar()
    {
        // AvavtarUpdate makes the menu turn to the stored import, and matchmakeing starts the
        // rival search on opening, so "PlayScene" follows without a press.
        CrossSceneState.AvavtarUpdate = true;
        CrossSceneState.matchmakeing = true;
        CrossSceneState.LevelNo = 2;
        var menu = new MenuFixture();
        menu.Settings.SetString("PlayerAvatarId", "avatar2");
        return menu;
    }

    [Fact]
    public void AValidImportedPictureReplacesTheAvatarOnTheMenuThePlayerPanelAndBothRacePictures()
    {
        var menu = WithChosenAvatar();
        var imported = StoreImported(menu);
        menu.Open();
        menu.Step();

        AssertSamePixels(imported, menu.ProfileImg.Sprite);
        AssertSamePixels(imported, MenuFixture.Shown(menu.PlayerPanel));

        Assert.True(menu.StepUntil(() => menu.ActiveScene == "PlayScene", 4f));
        menu.Step();
        AssertSamePixels(imported, menu.RaceImages[0].Sprite);
        AssertSamePixels(imported, menu.RaceImages[1].Sprite);
        Assert.NotSame(menu.AvatarPicture(2), menu.RaceImages[0].Sprite);
        Assert.Equal(0, menu.Host.ErrorCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("this is not base64 at all!")]
    // Base64 of bytes that are no image.
    [InlineData("aGVsbG8gd29ybGQ=")]
    // A PNG signature and nothing after it.
    [InlineData("iVBORw0KGgo=")]
    public void AnEmptyOrUnreadableImportLeavesEveryPictureAsItWas(string stored)
    {
        var menu = WithChosenAvatar();
        menu.Settings.SetString("tag", stored);
        menu.Open();
        menu.Step();

        // Not the chosen avatar either: the import stood in for it, and failed.
        Assert.Same(menu.ScenePicture, menu.ProfileImg.Sprite);
        Assert.Same(menu.ScenePicture, MenuFixture.Shown(menu.PlayerPanel));

        Assert.True(menu.StepUntil(() => menu.ActiveScene == "PlayScene", 4f));
        menu.Step();
        Assert.Same(menu.ScenePicture, menu.RaceImages[0].Sprite);
        Assert.Same(menu.ScenePicture, menu.RaceImages[1].Sprite);
        // The host's error count stays at zero even for damaged text: the failure is handled and
        // only written to the log.
        Assert.Equal(0, menu.Host.ErrorCount);
        // A damaged store leaves a trace; an empty one is simply no import.
        Assert.Equal(stored != "", menu.Test.Log.Errors.Any(e => e.Contains("stored profile picture")));
    }

    [Fact]
    public void WithoutTheImportFlagTheStoredPictureIsIgnored()
    {
        var menu = WithChosenAvatar();
        CrossSceneState.AvavtarUpdate = false;
        StoreImported(menu);
        menu.Open();
        menu.Step();

        // Identity can be checked here because the avatar shown is the menu's own picture object,
        // not a decoded copy.
        Assert.Same(menu.AvatarPicture(2), menu.ProfileImg.Sprite);
        Assert.Same(menu.AvatarPicture(2), MenuFixture.Shown(menu.PlayerPanel));
    }
}

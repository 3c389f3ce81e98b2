/*
 * Drives the main menu scene through MenuFixture and checks what a player would see or cause. A
 * test first writes stored settings or clock values and then calls Open, so the menu's start step
 * finds them; after that it presses buttons by name and steps frames. Results are read from the
 * pages' ActiveSelf flags, the audio volume, and the records kept by the test platform, log,
 * notice board and ad network.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.State;

namespace SlideRace.Tests.Menu;

/// <summary>
/// xunit does not run classes of one collection in parallel, which these tests need because
/// CrossSceneState is static and shared by the whole process.
/// </summary>
[Collection(ProcessWideState.Name)]
public class MainSceneControllerTests
{
    /// <summary>
    /// xunit builds a new instance for each test case, theory rows included, so no case inherits
    /// static state from the one before.
    /// </summary>
    public MainSceneControllerTests() => CrossSceneState.Reset();

    /// <summary>Stored unlock values, as "key=value" pairs, and the levels whose lock must be gone.</summary>
    public static TheoryData<string[], int[]> UnlockCases => new()
    {
        { new string[0], new int[0] },
        { new[] { "l5=1" }, new[] { 5 } },
        { new[] { "l5=2" }, new int[0] },
        { new[] { "l2=1", "l3=1", "l20=1" }, new[] { 2, 3, 20 } },
        // Level 1 has no lock: a stray key for it touches nothing.
        { new[] { "l1=1" }, new int[0] },
        { new[] { "l3=0", "l4=-1", "l6=1" }, new[] { 6 } },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void StartRemovesTheLockOfEveryLevelStoredAsOneAndKeepsTheRest(string[] stored, int[] unlocked)
    {
        var menu = new MenuFixture();
        // The keys go in before Open, because the locks are decided while the menu starts. "l4=-1"
        // splits into "l4" and -1, a stored number that is not one, so that lock stays.
        foreach (var pair in stored)
        {
            var parts = pair.Split('=');
            menu.Settings.SetInt(parts[0], int.Parse(parts[1]));
        }
        menu.Open();

        // Locks begin at level 2, so level 5 sits at index 3 and the last level is Length + 1.
        // ActiveSelf must differ from membership in the unlocked list: listed levels have an
        // inactive lock, the others an active one.
        for (int level = 2; level <= menu.LevelLocks.Length + 1; level++)
            Assert.True(menu.LevelLocks[level - 2].ActiveSelf != unlocked.Contains(level), $"lock of level {level}");
    }

    [Fact]
    public void UnlockStoredAsTextKeepsTheLock()
    {
        var menu = new MenuFixture();
        // The text "1" is not the number 1: the lock of level 5, at index 3, must stay, and the
        // mismatch must not count as an error.
        menu.Settings.SetString("l5", "1");
        menu.Open();

        Assert.True(menu.LevelLocks[3].ActiveSelf);
        Assert.Equal(0, menu.Host.ErrorCount);
    }

    [Fact]
    public void ToggleMusicMutesThenRestoresAndLeavesAnyOtherVolumeAlone()
    {
        var menu = new MenuFixture().Open();
        Assert.Equal(1f, menu.Host.Audio.Volume);

        menu.Press("ToggleMusic");
        Assert.Equal(0f, menu.Host.Audio.Volume);
        Assert.True(menu.Mute.ActiveSelf);
        // The sound indicator stays shown under the mute one.
        Assert.True(menu.Sound.ActiveSelf);

        menu.Press("ToggleMusic");
        Assert.Equal(1f, menu.Host.Audio.Volume);
        Assert.True(menu.Sound.ActiveSelf);
        Assert.False(menu.Mute.ActiveSelf);

        // Half volume is neither of the two values the toggle switches between, so the press must
        // change neither it nor the marks left by the second press.
        menu.Host.Audio.Volume = 0.5f;
        menu.Press("ToggleMusic");
        Assert.Equal(0.5f, menu.Host.Audio.Volume);
        Assert.True(menu.Sound.ActiveSelf);
        Assert.False(menu.Mute.ActiveSelf);
    }

    [Fact]
    public void PlayOpensTheLevelSelectionAndBackReturnsToTheMainPage()
    {
        var menu = new MenuFixture().Open();

        menu.Press("Play");
        Assert.True(menu.Levels.ActiveSelf);
        Assert.False(menu.MM.ActiveSelf);

        menu.Press("Back");
        Assert.False(menu.Levels.ActiveSelf);
        Assert.True(menu.MM.ActiveSelf);
    }

    // real s  0           0.5            1.0
    //         |Exit       |video ad      |exit confirmation, banner back
    //         adpanel on, banner hidden  adpanel off
    [Fact]
    public void ExitRunsAVideoBreakInRealTimeThenShowsTheConfirmation()
    {
        var menu = new MenuFixture().Open();
        Assert.True(menu.Test.Ads.IsBannerVisible(AdCorner.TopLeft));

        // Read before the press, so that the video's recorded time minus this value gives the
        // length of the first wait.
        double pressed = menu.Host.Time.RealTimeSeconds;
        menu.Press("Exit");
        Assert.True(menu.AdPanel.ActiveSelf);
        Assert.False(menu.MM.ActiveSelf);
        Assert.False(menu.Test.Ads.IsBannerVisible(AdCorner.TopLeft));
        // The break counts real time: a near-frozen game clock must not hold it up.
        menu.Host.Time.TimeScale = 0.00001f;

        // Stops one frame short of half a second to prove the video is not early; the single step
        // after it reaches the moment. The second wait is checked in the same way.
        menu.StepSeconds(0.5f - TestHost.Frame);
        Assert.Empty(menu.AdNetwork.Videos);
        menu.Step();
        Assert.Single(menu.AdNetwork.Videos);
        Assert.Equal(0.5, menu.AdNetwork.Videos[0] - pressed, 3);
        Assert.False(menu.Exit.ActiveSelf);

        menu.StepSeconds(0.5f - TestHost.Frame);
        Assert.False(menu.Exit.ActiveSelf);
        Assert.True(menu.AdPanel.ActiveSelf);
        menu.Step();
        Assert.True(menu.Exit.ActiveSelf);
        Assert.False(menu.AdPanel.ActiveSelf);
        Assert.False(menu.MM.ActiveSelf);
        Assert.True(menu.Test.Ads.IsBannerVisible(AdCorner.TopLeft));

        menu.Press("No");
        Assert.False(menu.Exit.ActiveSelf);
        Assert.True(menu.MM.ActiveSelf);
        Assert.False(menu.Test.Platform.QuitRequested);
    }

    [Fact]
    public void YesSavesTheSettingsAndAsksThePlatformToQuit()
    {
        var menu = new MenuFixture().Open();
        menu.Press("Exit");
        menu.StepSeconds(1f);

        menu.Press("Yes");

        Assert.True(menu.Test.Platform.QuitRequested);
        // Exactly one save also proves that opening the menu and pressing Exit saved nothing on
        // their own.
        Assert.Equal(1, menu.Settings.Saves);
    }

    [Fact]
    public void ProfileLoadsTheProfileEditor()
    {
        var menu = new MenuFixture().Open();

        menu.Press("Profile");
        menu.Step();

        Assert.Equal("EditProfile", menu.ActiveScene);
    }

    [Theory]
    [InlineData("rate", "StoreUrl")]
    [InlineData("privacypolicy", "PrivacyPolicyUrl")]
    public void WebPageButtonsOpenTheStoredAddress(string button, string key)
    {
        var menu = new MenuFixture().Open();
        menu.Test.Platform.UrlOpener = (_, op) => op.Succeed();
        // Stored after the menu opened, so the button has to read the address when it is pressed.
        menu.Settings.SetString(key, "https://pages.test/slide-race?from=menu");

        menu.Press(button);
        menu.Step();

        Assert.Equal(new[] { "https://pages.test/slide-race?from=menu" }, menu.Test.Platform.OpenedUrls);
        Assert.True(menu.MM.ActiveSelf);
        Assert.Null(menu.Notices.Text);
        Assert.Empty(menu.Test.Log.Errors);
    }

    [Theory]
    [InlineData("rate", "StoreUrl", "file:///etc/passwd")]
    [InlineData("rate", "StoreUrl", "javascript:alert(1)")]
    [InlineData("privacypolicy", "PrivacyPolicyUrl", "file:///etc/passwd")]
    [InlineData("privacypolicy", "PrivacyPolicyUrl", "javascript:alert(1)")]
    [InlineData("privacypolicy", "PrivacyPolicyUrl", "not an address")]
    public void AStoredAddressThatIsNotAWebPageIsRefusedAndLoggedOnce(string button, string key, string url)
    {
        var menu = new MenuFixture().Open();
        // A local file, a script and plain text must all end alike: nothing opened, one log entry
        // and a notice, with the main page still up.
        menu.Settings.SetString(key, url);

        menu.Press(button);
        menu.Step();

        Assert.Empty(menu.Test.Platform.OpenedUrls);
        Assert.Single(menu.Test.Log.Errors);
        Assert.True(menu.MM.ActiveSelf);
        // The player hears why, and nothing that is not a web address lands on the clipboard.
        Assert.Contains("not a web address", menu.Notices.Text);
        Assert.Null(menu.Test.Platform.ClipboardText);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("PLAY")]
    [InlineData(" Play")]
    [InlineData("Play ")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Quit")]
    [InlineData("OnSelectLevel")]
    public void AnUnknownButtonNameChangesNothing(string button)
    {
        var menu = new MenuFixture().Open();
        // Takes a snapshot of the active flags; Assert.Equal later compares the two arrays element
        // by element, so one page switched on or off fails the test.
        bool[] Pages() => new[] { menu.MM, menu.Levels, menu.Exit, menu.AdPanel, menu.Loading, menu.Sound, menu.Mute, menu.AI2 }.Select(p => p.ActiveSelf).ToArray();
        var before = Pages();

        menu.Press(button);
        // Four seconds is longer than the one-second exit break, so an effect that starts late
        // would show up too.
        menu.StepSeconds(4f);

        Assert.Equal(before, Pages());
        Assert.Equal(1f, menu.Host.Audio.Volume);
        Assert.Empty(menu.Test.Platform.OpenedUrls);
        Assert.False(menu.Test.Platform.QuitRequested);
        Assert.Empty(menu.AdNetwork.Interstitials);
        Assert.Empty(menu.AdNetwork.Videos);
        Assert.Equal("MainScene", menu.ActiveScene);
        // The single load is the menu's own.
        Assert.Equal(1, menu.Host.Scenes.LoadCount);
        Assert.Equal(0, menu.Settings.Saves);
    }

    [Fact]
    public void AStoredAvatarIdThatMatchesNothingLeavesThePictureAndStillAppliesTheLocks()
    {
        var menu = new MenuFixture();
        // The trailing space makes the id differ from "avatar1", so a lookup that trims its input
        // would fail this test.
        menu.Settings.SetString("PlayerAvatarId", "avatar1 ");
        menu.Settings.SetInt("l5", 1);
        menu.Open();

        Assert.Same(menu.ScenePicture, menu.ProfileImg.Sprite);
        // The removed lock shows that the start step did its other work in spite of the failed
        // avatar lookup.
        Assert.False(menu.LevelLocks[3].ActiveSelf);
        Assert.Equal(0, menu.Host.ErrorCount);
    }

    [Fact]
    public void TheChosenAvatarIsShownOnTheMenuPicture()
    {
        var menu = new MenuFixture();
        menu.Settings.SetString("PlayerAvatarId", "avatar2");
        menu.Open();

        Assert.Same(menu.AvatarPicture(2), menu.ProfileImg.Sprite);
    }

    [Fact]
    public void StartSetsTheTimeScaleBackToOne()
    {
        var menu = new MenuFixture();
        menu.Host.Time.TimeScale = 0.2f;

        menu.Open();

        Assert.Equal(1f, menu.Host.Time.TimeScale);
    }
}

/*
 * Checks the search for rivals that comes before a race. Searching sets the static request and
 * level before the menu opens, so the start step goes straight into the search, and the tests then
 * step frames while the rival panels flicker through avatars. Each flicker step plays a tick, so
 * the sound record tells when a picture changed. A finished search leaves its result in
 * CrossSceneState (find1, find2, newindex1, newindex2), PlayerInfo and the settings, and the race
 * scene shows the pictures those indexes select.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Profile;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Menu;

[Collection(ProcessWideState.Name)]
public class MatchMakingTests
{
    public MatchMakingTests() => CrossSceneState.Reset();

    /// <summary>Opens the menu straight into the match-making for the level, as a return from the race does.</summary>
    static MenuFixture Searching(int level, int seed = 1234, string[] pictures = null)
    {
        // Both statics must be set before Open, because the menu acts on them as it starts, and
        // after the constructor's reset, which would wipe them.
        CrossSceneState.matchmakeing = true;
        CrossSceneState.LevelNo = level;
        var menu = new MenuFixture(seed, pictures);
        menu.Settings.SetString("PlayerName", "Splashy");
        menu.Settings.SetString("PlayerAvatarId", "avatar1");
        menu.Open();
        // The screen's own start step runs in the frame after the menu showed it.
        menu.Step();
        return menu;
    }

    /// <summary>The game time of each tick the panel played, and the picture it showed in that frame.</summary>
    static List<(double Seconds, Picture Shown)> RecordFlicker(MenuFixture menu, MatchMakerPlayerUI panel, float seconds)
    {
        var steps = new List<(double, Picture)>();
        int seen = menu.Sounds.Count;
        for (int i = 0; i < (int)(seconds / TestHost.Frame); i++)
        {
            menu.Step();
            // Handles the sounds this frame added while the panel still shows the picture that the
            // same frame left there.
            for (; seen < menu.Sounds.Count; seen++)
                if (menu.Sounds[seen].Source == panel.audioSrc && menu.Sounds[seen].Clip == "tick")
                    steps.Add((menu.Sounds[seen].GameSeconds, MenuFixture.Shown(panel)));
        }
        return steps;
    }

    [Fact]
    public void ThePlayerPanelShowsTheNameAndTheChosenAvatarAndTheRivalsAreBlankWhileSearching()
    {
        var menu = Searching(12);

        Assert.Equal("Splashy", menu.PlayerPanel.nameTxt.Text);
        Assert.Same(menu.AvatarPicture(1), MenuFixture.Shown(menu.PlayerPanel));
        Assert.Equal("", menu.RivalPanel.nameTxt.Text);
        Assert.Equal("", menu.Rival2Panel.nameTxt.Text);
        // The first rival's search is tracked by animRunning and the second's by animRunning1, so
        // each panel has to be asked through its own flag.
        Assert.True(menu.RivalPanel.animRunning);
        Assert.True(menu.Rival2Panel.animRunning1);
        Assert.Contains(MenuFixture.Shown(menu.RivalPanel), menu.Catalogue.avatars.Select(a => a.avatarSprite));
    }

    [Fact]
    public void ASecondSearchStartWhileRunningChangesNothing()
    {
        var menu = Searching(3);
        var rival = menu.RivalPanel;
        // The number of coroutines shows whether the second call started another flicker beside
        // the first.
        int sequences = menu.Host.Coroutines.Count;

        rival.StartFindAnim();

        Assert.Equal(sequences, menu.Host.Coroutines.Count);
        var ticks = RecordFlicker(menu, rival, 2.5f);
        // Steps 0.1 to 0.2 seconds apart give 12.5 to 25 ticks in 2.5 seconds; one more either way
        // for the ends makes the limits 11.5 and 26.
        Assert.InRange(ticks.Count, 2.5 / 0.2 - 1, 2.5 / 0.1 + 1);
        // A wait ends on the first frame at or after its due time, hence the extra frame in the
        // upper limit. Two flickers running together could give gaps under 0.1.
        for (int i = 1; i < ticks.Count; i++)
            Assert.InRange(ticks[i].Seconds - ticks[i - 1].Seconds, 0.1 - 1e-6, 0.2 + TestHost.Frame + 1e-6);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TwoFlickerStepsInARowNeverShowTheSameAvatar(int seed)
    {
        // Two avatars: a plain draw would repeat half the time.
        var menu = Searching(15, seed, new[] { "Avatar_Male1", "Avatar_Female1" });

        var first = new List<Picture>();
        var second = new List<Picture>();
        int seen = menu.Sounds.Count;
        // Runs until both searches end on their own, and keeps each panel's pictures apart because
        // a repeat counts within one panel, not between the two.
        while (menu.RivalPanel.animRunning || menu.Rival2Panel.animRunning1)
        {
            menu.Step();
            for (; seen < menu.Sounds.Count; seen++)
            {
                if (menu.Sounds[seen].Clip != "tick") continue;
                if (menu.Sounds[seen].Source == menu.RivalPanel.audioSrc) first.Add(MenuFixture.Shown(menu.RivalPanel));
                if (menu.Sounds[seen].Source == menu.Rival2Panel.audioSrc) second.Add(MenuFixture.Shown(menu.Rival2Panel));
            }
        }

        foreach (var shown in new[] { first, second })
        {
            // Without this, an empty or one-item list would pass the loop below with nothing
            // compared.
            Assert.True(shown.Count > 10);
            for (int i = 1; i < shown.Count; i++) Assert.NotSame(shown[i - 1], shown[i]);
        }
    }

    [Fact]
    public void ASingleAvatarCatalogueShowsThatAvatarAtEveryFlickerStep()
    {
        // With one picture there is no different one to draw, so the no-repeat rule has to give
        // way: the flicker must go on and raise no error.
        var menu = Searching(6, pictures: new[] { "Avatar_Female2" });
        var only = menu.AvatarPicture(0);

        var steps = RecordFlicker(menu, menu.RivalPanel, 2.8f);

        Assert.True(steps.Count > 10);
        Assert.All(steps, s => Assert.Same(only, s.Shown));
        Assert.Equal(0, menu.Host.ErrorCount);
    }

    [Fact]
    public void TheTickAndTheMatchSoundPlayOnTheRivalPanelsOwnSource()
    {
        var menu = Searching(2);
        var rival = menu.RivalPanel;

        Assert.True(menu.StepUntil(() => CrossSceneState.find1, 4f));

        var played = menu.Sounds.Where(s => s.Source == rival.audioSrc).Select(s => s.Clip).ToList();
        Assert.True(played.Count > 10);
        // The last entry is left out and the rest must be ticks; with the next check this puts the
        // match sound once, at the very end.
        Assert.All(played.Take(played.Count - 1), clip => Assert.Equal("tick", clip));
        Assert.Equal("matchFound", played[^1]);
        Assert.Same(rival.GetComponent<AudioSource>(), rival.audioSrc);
        Assert.DoesNotContain(menu.Sounds, s => s.Source == menu.PlayerPanel.audioSrc);
        Assert.Contains("matchFound", menu.Host.Audio.History);
        // Once found, the flicker has stopped on the picture the search ended with.
        var last = MenuFixture.Shown(rival);
        menu.Step(30);
        Assert.Same(last, MenuFixture.Shown(rival));
    }

    [Fact]
    public void TheNameStepShowsAndStoresEachRivalsNameFromItsOwnList()
    {
        var menu = Searching(13);

        Assert.True(menu.StepUntil(() => CrossSceneState.find1 && CrossSceneState.find2, 4f));

        var first = menu.RivalPanel;
        var second = menu.Rival2Panel;
        Assert.InRange(first.RandomName, 0, 18);
        Assert.InRange(second.RandomName, 0, 18);
        Assert.Equal(MenuFixture.FirstRivalNames[first.RandomName], PlayerInfo.Instance.OtherName);
        Assert.Equal(MenuFixture.SecondRivalNames[second.RandomName], PlayerInfo.Instance.OtherName1);
        // The first rival's name is compared in its formatted form, the second's exactly as it was
        // drawn.
        Assert.Equal(Formatter.FormatName(PlayerInfo.Instance.OtherName), first.nameTxt.Text);
        Assert.Equal(PlayerInfo.Instance.OtherName1, second.nameTxt.Text);
        Assert.Equal(PlayerInfo.Instance.OtherName, menu.Settings.GetString("OtherName"));
    }

    [Fact]
    public void WithOneRivalTheSecondNameAndPictureIndexKeepWhatAnEarlierSearchLeft()
    {
        // The 2 here and the stored name below are markers: level 9 brings one rival, so nothing
        // may overwrite the second rival's values.
        CrossSceneState.newindex2 = 2;
        var menu = new MenuFixture();
        menu.Settings.SetString("OtherName1", "Earlier Rival");
        CrossSceneState.matchmakeing = true;
        CrossSceneState.LevelNo = 9;
        menu.Open();

        Assert.True(menu.StepUntil(() => menu.ActiveScene == "PlayScene", 4f));

        Assert.Equal("Earlier Rival", menu.Settings.GetString("OtherName1"));
        Assert.Equal(2, CrossSceneState.newindex2);
        Assert.False(CrossSceneState.find2);
    }

    [Fact]
    public void ADrawnNameLongerThanTwentyIsShownCutAndStoredWhole()
    {
        var menu = Searching(4);
        var rival = menu.RivalPanel;
        // Every name the draw can reach is long, so whichever it picks shows the cut.
        var longNames = Enumerable.Range(0, 19).Select(i => $"Captain Cannonball the {i:00}th").ToArray();
        // Swapped in after the search began but before the name is drawn. "Captain Cannonball the
        // 00th" has 27 characters, so the panel shows "Captain Cannonball t" while PlayerInfo and
        // the settings keep all of it.
        rival.OtherPlayerName = longNames;

        Assert.True(menu.StepUntil(() => CrossSceneState.find1, 4f));

        string drawn = longNames[rival.RandomName];
        Assert.True(drawn.Length > 20);
        Assert.Equal(drawn.Substring(0, 20), rival.nameTxt.Text);
        Assert.Equal(drawn, PlayerInfo.Instance.OtherName);
        Assert.Equal(drawn, menu.Settings.GetString("OtherName"));
        Assert.True(MenuFixture.FirstRivalNames[MenuFixture.LongNameIndex].Length > 20);
    }

    /// <summary>Steps until the rival panel shows the picture, then ends its search there as the stop sequence does.</summary>
    static void StopOn(MenuFixture menu, MatchMakerPlayerUI panel, string pictureName, bool second)
    {
        // The picture has to come up while the search is still running, which the next check
        // confirms; otherwise the search would already have ended on a picture of its own.
        Assert.True(menu.StepUntil(() => MenuFixture.Shown(panel).Name == pictureName, 2.4f), $"never showed {pictureName}");
        Assert.True(second ? panel.animRunning1 : panel.animRunning);
        if (second) panel.StopFindAnim1();
        else panel.StopFindAnim();
        menu.Step();
    }

    [Fact]
    public void AStopOnTheFourthPictureMakesTheRaceShowTheCataloguesFourthAvatar()
    {
        CrossSceneState.newindex2 = 1;
        var menu = Searching(11);

        StopOn(menu, menu.RivalPanel, "Avatar_Female2", second: false);
        Assert.Equal(3, CrossSceneState.newindex1);
        Assert.False(menu.RivalPanel.animRunning);

        Assert.True(menu.StepUntil(() => menu.ActiveScene == "PlayScene", 4f));
        menu.Step();

        Assert.Equal(3, CrossSceneState.newindex1);
        // The race images come in pairs: 0 and 1 for the player, 2 and 3 for the first rival, 4
        // and 5 for the second.
        Assert.Same(menu.AvatarPicture(3), menu.RaceImages[2].Sprite);
        Assert.Same(menu.AvatarPicture(3), menu.RaceImages[3].Sprite);
        // The second rival was left to finish its own search, which may change newindex2, so the
        // comparison uses the value it holds by now and not the 1 set at the start.
        Assert.Same(menu.AvatarPicture(CrossSceneState.newindex2), menu.RaceImages[4].Sprite);
        Assert.Same(menu.AvatarPicture(CrossSceneState.newindex2), menu.RaceImages[5].Sprite);
        Assert.Same(menu.AvatarPicture(1), menu.RaceImages[0].Sprite);
        Assert.Same(menu.AvatarPicture(1), menu.RaceImages[1].Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStopOnAPictureOutsideTheFourKeepsThePictureIndex(bool second)
    {
        // Both indexes start at 2. "Avatar_5" is not one of the four pictures that have an index,
        // so the stop must leave the 2 in place and yet play the match sound.
        CrossSceneState.newindex1 = 2;
        CrossSceneState.newindex2 = 2;
        var menu = Searching(16);
        var panel = second ? menu.Rival2Panel : menu.RivalPanel;

        StopOn(menu, panel, "Avatar_5", second);

        Assert.Equal(2, CrossSceneState.newindex1);
        Assert.Equal(2, CrossSceneState.newindex2);
        Assert.Equal("Avatar_5", MenuFixture.Shown(panel).Name);
        Assert.Contains(menu.Sounds, s => s.Source == panel.audioSrc && s.Clip == "matchFound");
    }

    [Theory]
    [InlineData("Avatar_Male1", 0)]
    [InlineData("Avatar_Female1", 1)]
    [InlineData("Avatar_Male2", 2)]
    [InlineData("Avatar_Female2", 3)]
    public void TheSecondRivalsStopRecordsItsOwnPictureIndex(string picture, int index)
    {
        // None of the four pictures gives 4, so a stop that wrote to the first rival's index would
        // be noticed.
        CrossSceneState.newindex1 = 4;
        var menu = Searching(17);

        var panel = menu.Rival2Panel;
        menu.Step(20);

        // Between two flicker steps, the picture on screen is the one the stop finds.
        panel.avatarImg.GetComponent<UIImage>().Sprite = menu.Catalogue.avatars.First(a => a.avatarSprite.Name == picture).avatarSprite;
        panel.StopFindAnim1();

        Assert.Equal(index, CrossSceneState.newindex2);
        Assert.Equal(4, CrossSceneState.newindex1);
    }
}

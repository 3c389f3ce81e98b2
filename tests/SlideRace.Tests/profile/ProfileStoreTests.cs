/*
 * Checks the PlayerInfo properties against the settings store and the look-up of avatars by id.
 * Most tests build a PlayerInfo over a small catalogue with the Profile helper, which adds it to a
 * test host, then write through one side and read through the other. Each property goes straight
 * to its own settings key, and SelectedAvatar is the catalogue's match for the stored
 * PlayerAvatarId. The constructor resets the static state that would otherwise carry over between
 * tests.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Tests.Profile;

/// <summary>The stored profile behind the profile facade, and the avatar catalogue's look-up.</summary>
[Collection(ProcessWideState.Name)]
public sealed class ProfileStoreTests
{
    readonly TestHost test = new();

    public ProfileStoreTests() => CrossSceneState.Reset();

    static PlayerAvatar Avatar(string id) => new() { avatarId = id, avatarName = "Avatar " + id };

    PlayerInfo Profile(params PlayerAvatar[] avatars)
    {
        // The default and bot avatars are separate records outside the list, so look-ups by id do
        // not reach them even when no other avatars are given.
        var list = new AvatarsList { collectionName = "Riders", defaultAvatar = Avatar("default"), botAvatar = Avatar("bot") };
        list.avatars.AddRange(avatars);
        var info = new PlayerInfo { avatarsList = list };
        test.Add(new GameObject("PlayerInfo") { Components = { info } });
        return info;
    }

    [Fact]
    public void OnTheFirstRunEverythingIsEmptyAndNoAvatarIsChosen()
    {
        var info = Profile(Avatar("Avatar_Male1"), Avatar("Avatar_Female1"));

        Assert.Same(info, PlayerInfo.Instance);
        Assert.Equal("", info.PlayerName);
        Assert.Equal("", info.OtherName);
        Assert.Equal("", info.OtherName1);
        Assert.Equal("", info.PlayerAvatarId);
        Assert.Equal("", info.PlayerId);
        Assert.False(info.IsInfoSetup);
        // The missing id reads as "", which matches neither avatar, and there is no fallback to
        // the default.
        Assert.Null(info.SelectedAvatar);
    }

    [Fact]
    public void AnAvatarWithTheEmptyIdIsFoundOnTheFirstRun()
    {
        // An unset id is looked up like any other text, so "" finds a record whose id is "".
        var blank = Avatar("");
        var info = Profile(Avatar("Avatar_Male1"), blank);

        Assert.Same(blank, info.SelectedAvatar);
    }

    [Theory]
    [InlineData("PlayerName")]
    [InlineData("OtherName")]
    [InlineData("OtherName1")]
    [InlineData("PlayerAvatarId")]
    public void EachPropertyLivesUnderItsOwnKeyAndOnlyThere(string key)
    {
        var info = Profile();
        const string value = "Written Once";

        // One property is written and all four are read back. With "OtherName", for instance,
        // OtherName1 must stay empty although its key starts with the same letters.
        switch (key)
        {
            case "PlayerName": info.PlayerName = value; break;
            case "OtherName": info.OtherName = value; break;
            case "OtherName1": info.OtherName1 = value; break;
            default: info.PlayerAvatarId = value; break;
        }

        Assert.Equal(value, test.Settings.GetString(key));
        Assert.Equal(key == "PlayerName" ? value : "", info.PlayerName);
        Assert.Equal(key == "OtherName" ? value : "", info.OtherName);
        Assert.Equal(key == "OtherName1" ? value : "", info.OtherName1);
        Assert.Equal(key == "PlayerAvatarId" ? value : "", info.PlayerAvatarId);
    }

    [Fact]
    public void TheKeyNamesAreTheStoredOnes()
    {
        // Written out as literals because the keys are the storage format: a changed value would
        // cut players off from what they have already saved.
        Assert.Equal("PlayerName", Prefs.k_playerName);
        Assert.Equal("OtherName", Prefs.k_OtherName);
        Assert.Equal("OtherName1", Prefs.k_OtherName1);
        Assert.Equal("PlayerAvatarId", Prefs.k_playerAvatarId);
    }

    [Fact]
    public void ReadsFetchWhatIsStoredNow()
    {
        var info = Profile();
        // Written past the facade after it was created, so a value cached in PlayerInfo would fail
        // here.
        test.Settings.SetString("OtherName", "Set Elsewhere");

        Assert.Equal("Set Elsewhere", info.OtherName);
    }

    [Fact]
    public void ALongNameIsStoredWholeAndShownCut()
    {
        var info = Profile();
        // 23 characters, and 25 with the "ss" added below. The store keeps all 25, while the
        // formatter returns the first 20.
        const string name = "Maximilian Abernathy-Ro";

        info.PlayerName = name + "ss";

        Assert.Equal(25, test.Settings.GetString("PlayerName").Length);
        Assert.Equal(name + "ss", info.PlayerName);
        // A name is enough for this to be true; no avatar id has been set here.
        Assert.True(info.IsInfoSetup);
        Assert.Equal("Maximilian Abernathy", Formatter.FormatName(info.PlayerName));
    }

    [Fact]
    public void DuplicateIdsFindTheEarlierAvatarByIndexAndRecord()
    {
        var first = Avatar("twin");
        var info = Profile(Avatar("other"), first, Avatar("twin"));

        // The ids stand as other, twin, twin, so the search from the front stops at index 1. The
        // record look-ups must agree with it.
        Assert.Equal(1, info.avatarsList.GetAvatarIndex("twin"));
        Assert.Same(first, info.avatarsList.GetAvatar("twin"));
        Assert.Same(first, info.GetAvatar("twin"));
        info.PlayerAvatarId = "twin";
        Assert.Same(first, info.SelectedAvatar);
    }

    [Theory]
    [InlineData("avatar_male1")]
    [InlineData("AVATAR_MALE1")]
    [InlineData("Avatar_Male1 ")]
    [InlineData("Avatar_Male")]
    public void AnIdThatDiffersInAnyCharacterMatchesNothing(string id)
    {
        // Ids are compared exactly: the cases differ from the stored one in letter case, by a
        // trailing space and by a missing last character.
        var info = Profile(Avatar("Avatar_Male1"));
        info.PlayerAvatarId = id;

        Assert.Equal(-1, info.avatarsList.GetAvatarIndex(id));
        Assert.Null(info.SelectedAvatar);
    }

    [Fact]
    public void AnEmptyCatalogueFindsNothingAndDoesNotFallBackToTheDefault()
    {
        var info = Profile();

        // The id "default" does exist on the default avatar, but the list is empty, so the index
        // is -1 and the record null.
        Assert.Equal(-1, info.avatarsList.GetAvatarIndex("default"));
        Assert.Null(info.GetAvatar("default"));
        Assert.Equal("default", info.DefaultAvatar.AvatarId);
        Assert.Equal("bot", info.BotAvatar.AvatarId);
    }

    [Fact]
    public void TheCatalogueHandsOutItsOwnList()
    {
        var info = Profile(Avatar("a"));

        // The same object and not a copy, so a caller that changes the returned list changes the
        // catalogue.
        Assert.Same(info.avatarsList.avatars, info.avatarsList.Avatars);
        Assert.Equal("Riders", info.avatarsList.CollectionName);
    }

    [Fact]
    public void ProfileValuesSurviveANewRunOnTheSameStore()
    {
        var settings = new MemorySettingsStore();
        var first = new TestHost(settings: settings);
        first.Add(new GameObject("PlayerInfo") { Components = { new PlayerInfo { avatarsList = new AvatarsList() } } });
        PlayerInfo.Instance.OtherName = "Kept";
        // Clears the static state between the runs, so that the two hosts have the settings store
        // in common.
        CrossSceneState.Reset();

        var second = new TestHost(settings: settings);
        second.Add(new GameObject("PlayerInfo") { Components = { new PlayerInfo { avatarsList = new AvatarsList() } } });

        Assert.Equal("Kept", PlayerInfo.Instance.OtherName);
    }
}

/*
 * Drives the profile editor frame by frame and checks how the avatar carousel looks, moves and
 * snaps, and what reaches the settings. The position runs from 0 to 1 over five avatars, so avatar
 * i is centred at i / 4. The tests share the helpers of ProfileFixture, and lerpCo holds the
 * latest snap, which is replaced whenever a new one starts. Stored values have to be set before
 * Open, and Settle lets a snap finish before the position is read. The last test leaves the
 * fixture's editor aside and goes through the game from its menu.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Tests.Profile;

/// <summary>The profile editor: the carousel's look and snapping, and what OK and Cancel store.</summary>
[Collection(ProcessWideState.Name)]
public sealed class EditProfileTests
{
    readonly ProfileFixture editor = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the state shared between scenes is reset before
    /// each one.
    /// </summary>
    public EditProfileTests() => CrossSceneState.Reset();

    /// <summary>
    /// Size 0 is the smallest and 1 the largest; for the veils 0 is clear. Four decimals leave room
    /// for float rounding.
    /// </summary>
    void AssertItem(int index, float size, float left, float right)
    {
        var item = editor.Item(index);
        Assert.Equal(size, ProfileFixture.SizeFactor(item), 4);
        Assert.Equal(left, ProfileFixture.LeftAlpha(item), 4);
        Assert.Equal(right, ProfileFixture.RightAlpha(item), 4);
    }

    [Fact]
    public void ANewProfileOpensEmptyOnTheFirstAvatarAndOkStoresThat()
    {
        editor.Open();
        editor.Test.StepFrames(10);

        Assert.Equal("", editor.Editor.nameField.Text);
        Assert.Equal(0f, editor.Position);
        Assert.True(editor.Editor.lerpCo.IsFinished);
        // At rest on its goal from the start the carousel never moves, yet the first avatar is shown large and
        // plain at the centre and the others small and veiled on its right, as after any move.
        Assert.Equal(5, editor.Editor.avatarHandlers.Count);
        AssertItem(0, size: 1, left: 0, right: 0);
        for (int i = 1; i < 5; i++) AssertItem(i, size: 0, left: 0, right: 1);
        for (int i = 0; i < 5; i++)
            Assert.Same(editor.Catalogue.avatars[i].avatarSprite, editor.Item(i).avatarImg.GetComponent<UIImage>().Sprite);
        // One pad at each end around the five items.
        var holder = editor.Editor.avatarsHolder;
        Assert.Equal(7, holder.Transform.ChildCount);
        Assert.Null(holder.Transform.GetChild(0).GameObject.GetComponent<AvatarItem>());
        Assert.Null(holder.Transform.GetChild(6).GameObject.GetComponent<AvatarItem>());

        editor.Test.PressButton("OK");
        // The scene changes in the frame after the press, not in the press itself.
        editor.Test.Step();

        Assert.Equal("MainScene", editor.ActiveScene);
        // The null default tells a stored empty name from a missing one.
        Assert.Equal("", editor.Settings.GetString("PlayerName", null));
        Assert.Equal("avatar0", editor.Settings.GetString("PlayerAvatarId"));
        Assert.Empty(editor.Test.Log.Errors);
    }

    [Fact]
    public void ItemsGrowAndClearTowardsTheCentreAndKeepTheirVeilsWhenCentred()
    {
        editor.Open();

        // Between avatars 1 and 2: p × 4 = 1.25.
        editor.MoveTo(0.3125f);
        // Avatar 1 is 0.25 of a cell past the centre, which gives size 1 - 0.25 = 0.75 and a left
        // veil of 0.25. Avatar 2 is 0.75 short of it, so its size is 0.25 and its right veil 0.75.
        AssertItem(1, size: 0.75f, left: 0.25f, right: 0);
        AssertItem(2, size: 0.25f, left: 0, right: 0.75f);
        AssertItem(0, size: 0, left: 1, right: 0);
        AssertItem(4, size: 0, left: 0, right: 1);

        // Avatar 2 centred: it is shown at full size and its veils stay as they were.
        editor.MoveTo(0.5f);
        // The right veil of 0.75 is left over from the position before, so this check depends on
        // the earlier move.
        AssertItem(2, size: 1, left: 0, right: 0.75f);
        AssertItem(1, size: 0, left: 1, right: 0);
        AssertItem(3, size: 0, left: 0, right: 1);
        AssertItem(0, size: 0, left: 1, right: 0);
        AssertItem(4, size: 0, left: 0, right: 1);
    }

    /// <summary>
    /// The position times 4 is rounded: 0.375 gives 1.5 and so 2, 0.625 gives 2.5 and also 2, 0.3
    /// gives 1.2 and so 1. Past the ends, -0.2 gives -0.8 and so -1, and 1.2 gives 4.8 and so 5;
    /// these are stored as 0 and 4.
    /// </summary>
    [Theory]
    // Halves go to the even neighbour.
    [InlineData(0.375f, "avatar2")]
    [InlineData(0.625f, "avatar2")]
    [InlineData(0.125f, "avatar0")]
    [InlineData(0.875f, "avatar4")]
    [InlineData(0.3f, "avatar1")]
    // Pulled past an end the nearest index is -1 or 5: the nearest real avatar is stored.
    [InlineData(-0.2f, "avatar0")]
    [InlineData(1.2f, "avatar4")]
    public void OkStoresTheAvatarNearestTheCentre(float position, string stored)
    {
        editor.Open();
        editor.Position = position;

        editor.Test.PressButton("OK");

        Assert.Equal(stored, editor.Settings.GetString("PlayerAvatarId"));
    }

    [Theory]
    [InlineData("avatar3", 3)]
    [InlineData("avatar4", 4)]
    // An id that matches nothing, also by letter case only, opens on the first avatar.
    [InlineData("AVATAR3", 0)]
    [InlineData("gone", 0)]
    public void TheCarouselOpensOnTheStoredAvatar(string storedId, int index)
    {
        // Set before Open, because the editor picks its starting avatar as it opens.
        editor.Settings.SetString("PlayerAvatarId", storedId);
        editor.Open();

        Assert.True(editor.Settle());
        editor.Test.Step();
        // Compared exactly, so the snap must end on its goal and not just near it: avatar 3 means
        // 0.75.
        Assert.Equal(index / 4f, editor.Position);
        // The centred avatar is shown large, whether the snap moved the carousel or it opened on the first one.
        Assert.Equal(1f, ProfileFixture.SizeFactor(editor.Item(index)), 4);
    }

    [Fact]
    public void ASnapThatStartsWithinReachLandsOnItsGoalAtTheEndOfTheFirstFrame()
    {
        editor.Open();
        // 0.505 × 4 = 2.02, so avatar 2 is the goal and only 0.005 is left to go.
        editor.Position = 0.505f;
        editor.Editor.AvatarsScrollRect_OnPointerUp();
        // Read after letting go, since that starts a new snap; earlier the field would hold the
        // one from opening.
        var snap = editor.Editor.lerpCo;

        editor.Test.Step();

        Assert.Equal(0.5f, editor.Position);
        Assert.True(snap.IsFinished);
    }

    [Fact]
    public void ASnapFromFurtherEasesInAndEndsExactlyOnItsGoal()
    {
        editor.Open();
        // 0.4 × 4 = 1.6, so the goal is avatar 2 at 0.5, a gap of 0.1 that takes several frames.
        editor.Position = 0.4f;
        editor.Editor.AvatarsScrollRect_OnPointerUp();
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            editor.Test.Step();
            seen.Add(editor.Position);
        }

        // Each frame closes the same share of the remaining gap, so the steps shrink.
        Assert.All(seen, p => Assert.InRange(p, 0.4f, 0.5f));
        // Compares the second frame's step with the sixth's.
        Assert.True(seen[1] - seen[0] > seen[5] - seen[4]);
        Assert.True(editor.Settle());
        Assert.Equal(0.5f, editor.Position);
    }

    [Fact]
    public void DraggingStopsASnapAndLettingGoSnapsToTheNearestAvatar()
    {
        editor.Open();
        var view = editor.Editor.avatarsScrollRect.GameObject.GetComponent<UIRect>();
        var centre = view.ScreenRect.Center;
        // The view is three cells wide.
        float cell = view.ScreenRect.Width / 3;

        editor.Test.PressButton("next");
        editor.Test.StepFrames(3);
        var snap = editor.Editor.lerpCo;
        // The snap must still be under way, or the touch below would have nothing to stop.
        Assert.False(snap.IsFinished);

        editor.Test.Touch(TouchPhase.Began, centre.X, centre.Y);
        editor.Test.Step();
        Assert.True(snap.IsFinished);
        float held = editor.Position;
        editor.Test.StepFrames(5);
        Assert.Equal(held, editor.Position);

        // Drag the content left so the centre lies about 2.3 cells in: avatar 2 is nearest.
        float x = centre.X;
        // held * 4 is how many cells in the carousel already is, and the finger covers the rest.
        // Held at 0.1, that is 0.4 cells, leaving 1.9 cells to the left.
        float target = centre.X - (2.3f - held * 4) * cell;
        // Moves the finger in ten equal steps, one a frame, as a real drag would arrive.
        for (int i = 1; i <= 10; i++)
        {
            x = centre.X + (target - centre.X) * i / 10;
            editor.Test.Touch(TouchPhase.Moved, x, centre.Y);
            editor.Test.Step();
        }
        editor.Test.Touch(TouchPhase.Ended, x, centre.Y);
        editor.Test.Step();

        Assert.True(editor.Settle());
        Assert.Equal(0.5f, editor.Position);
    }

    /// <summary>
    /// Avatar 1 rests at 0.25, and one step leads to 0.5 or 0. From the first and last avatars the
    /// outward arrow leaves the position where it was.
    /// </summary>
    [Theory]
    [InlineData("avatar4", "next", 1f)]
    [InlineData("avatar0", "previous", 0f)]
    [InlineData("avatar1", "next", 0.5f)]
    [InlineData("avatar1", "previous", 0f)]
    public void TheArrowsStepOneAvatarAndStopAtTheEnds(string storedId, string button, float position)
    {
        editor.Settings.SetString("PlayerAvatarId", storedId);
        editor.Open();
        Assert.True(editor.Settle());
        var before = editor.Editor.lerpCo;

        editor.Test.PressButton(button);

        // A press starts a new snap even at an end, where there is nowhere to go.
        Assert.NotSame(before, editor.Editor.lerpCo);
        Assert.True(editor.Settle());
        Assert.Equal(position, editor.Position);
    }

    [Fact]
    public void ALongNameIsStoredWholeAndTheNextVisitShowsItsFirstTwenty()
    {
        const string name = "Bartholomew Splashalot X";
        editor.Open();
        ProfileFixture.TypeName(editor.Test, name + "Q");
        // The name has 24 characters and the Q makes 25, more than the twenty shown on the next
        // visit.
        Assert.Equal(25, editor.Editor.nameField.Text.Length);

        editor.Test.PressButton("OK");
        editor.Test.Step();
        Assert.Equal(name + "Q", editor.Settings.GetString("PlayerName"));

        editor.Open();
        Assert.Equal("Bartholomew Splashal", editor.Editor.nameField.Text);
    }

    [Fact]
    public void WithAGamepadAloneTheNameIsTypedOnTheScreensKeyboardAndStoredAsIfTyped()
    {
        editor.Open();
        var t = editor.Test;
        // Press and release each get a frame of their own, so that pressing the same key again
        // counts as a new press.
        void Pad(Key key)
        {
            t.Input.PressKey(key);
            t.Step();
            t.Input.ReleaseKey(key);
            t.Step();
        }

        // The ring starts on OK; up from there reaches the name field past the carousel and the photo row.
        Pad(Key.PadUp);
        // At most eight more presses, so a focus that never arrives fails the next check and does
        // not loop for ever.
        for (int i = 0; i < 8 && t.Host.UI.Focus.Focused?.Name != "NameField"; i++) Pad(Key.PadUp);
        Assert.Equal("NameField", t.Host.UI.Focus.Focused?.Name);
        Pad(Key.PadA);
        Assert.NotNull(t.Host.Find("NameKeyboard"));
        t.PressButton("KeyShift");
        t.PressButton("Keyz");
        // Shift is pressed a second time to return to small letters, giving "Zo".
        t.PressButton("KeyShift");
        t.PressButton("Keyo");
        t.PressButton("Keyé");
        // With Z, o and é this asks for 33 characters. The limit of 30 leaves room for 27 nines,
        // the number expected in the stored name.
        for (int i = 0; i < 30; i++) t.PressButton("Key9");
        // The field's limit holds, as for typing.
        Assert.Equal(30, editor.Editor.nameField.Text.Length);
        Assert.StartsWith("Zoé9", editor.Editor.nameField.Text);

        Pad(Key.PadB);
        Assert.Null(t.Host.Find("NameKeyboard"));
        t.PressButton("OK");
        t.Step();
        Assert.Equal("Zoé" + new string('9', 27), editor.Settings.GetString("PlayerName"));
    }

    [Fact]
    public void CancelLeavesWithoutStoringAnything()
    {
        editor.Open();
        ProfileFixture.TypeName(editor.Test, "Nobody");
        // Both the name and the avatar are changed first, so anything stored by mistake would
        // show.
        editor.Test.PressButton("next");
        Assert.True(editor.Settle());

        editor.Test.PressButton("Cancel");
        editor.Test.Step();

        Assert.Equal("MainScene", editor.ActiveScene);
        Assert.False(editor.Settings.HasKey("PlayerName"));
        Assert.False(editor.Settings.HasKey("PlayerAvatarId"));
        // Not even a save without changes is allowed.
        Assert.Equal(0, editor.Settings.Saves);
    }

    [Theory]
    [InlineData(-0.001f)]
    [InlineData(1.001f)]
    [InlineData(-5f)]
    [InlineData(7f)]
    public void SizeAndVeilsIgnoreValuesOutsideZeroToOne(float value)
    {
        editor.Open();
        // Leaves avatar 1 at size 0.75 with a left veil of 0.25. Both lie between the ends, so a
        // value clamped to 0 or 1 and not ignored would show.
        editor.MoveTo(0.3125f);
        var item = editor.Item(1);
        var size = item.GetComponent<UIRect>().SizeDelta;

        item.SetSize(value);
        item.SetLeftAlpha(value);
        item.SetRightAlpha(value);

        Assert.Equal(size, item.GetComponent<UIRect>().SizeDelta);
        Assert.Equal(0.25f, ProfileFixture.LeftAlpha(item), 4);
        Assert.Equal(0f, ProfileFixture.RightAlpha(item));
        // The ends of the range themselves are taken.
        item.SetSize(1);
        item.SetLeftAlpha(1);
        // Full size is the starting size times maxSize.
        Assert.Equal(item.startingSize * item.maxSize, item.GetComponent<UIRect>().SizeDelta);
        Assert.Equal(1f, ProfileFixture.LeftAlpha(item));
    }

    [Fact]
    public void FromTheMenuTheTypedNameAndTheChosenAvatarComeBackToTheMenu()
    {
        CrossSceneState.Reset();
        var t = new TestHost(seed: 7);
        SlideRaceGame.Install(t.Host);
        t.Step();
        t.PressButton("Profile");
        t.Step();
        Assert.Equal("EditProfile", t.Host.Scenes.ActiveSceneName);
        t.Step();

        ProfileFixture.TypeName(t, "Marina");
        var ui = t.Host.FindObjectOfType<EditProfileUI>();
        // Two steps lead from the first avatar to the third, whose id here is avatar_3; the
        // fixture's ids count from 0. Each snap must end before the next press.
        for (int press = 0; press < 2; press++)
        {
            t.PressButton("next");
            Assert.True(t.StepUntil(() => ui.lerpCo.IsFinished, 5f));
        }
        t.PressButton("OK");
        t.Step();

        Assert.Equal("MainScene", t.Host.Scenes.ActiveSceneName);
        t.Step();
        Assert.Equal("Marina", t.Settings.GetString("PlayerName"));
        Assert.Equal("avatar_3", t.Settings.GetString("PlayerAvatarId"));
        var shown = t.Host.Find("profileImg").GetComponent<UIImage>().Sprite;
        // Asks for the same sprite object that the chosen id leads to, not just an equal one.
        Assert.Same(PlayerInfo.Instance.GetAvatar("avatar_3").avatarSprite, shown);
        Assert.True(t.Log.Errors.Count == 0, string.Join("\n", t.Log.Errors));
    }
}

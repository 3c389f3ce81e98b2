using SlideRace.Autopilot;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Scenes;

/// <summary>
/// The whole game played without a pointer, once with the keyboard only and once with a gamepad only:
/// menu → level → race → result → next → profile → OK → exit → No.
/// </summary>
[Trait("Category", "Slow")]
[Collection(ProcessWideState.Name)]
public sealed class WithoutAPointerTests
{
    /// <summary>The keys a player has: a keyboard's, or a gamepad's buttons with its stick for steering.</summary>
    public sealed record Controls(string Name, Key Next, Key Confirm, Key Back, Key Pause, Key CarouselRight, bool Stick)
    {
        public override string ToString() => Name;
    }

    static readonly Controls Keyboard = new("keyboard", Key.Tab, Key.Enter, Key.Escape, Key.Escape, Key.RightArrow, Stick: false);
    static readonly Controls Gamepad = new("gamepad", Key.PadDown, Key.PadA, Key.PadB, Key.PadStart, Key.PadRight, Stick: true);

    public static TheoryData<string> Players => new() { "keyboard", "gamepad" };

    /// <summary>A player at the keys: presses, aims the ring, and steers the race as the autopilot would.</summary>
    sealed class Player
    {
        readonly TestHost test;
        readonly Controls keys;
        UIHoldButton wantLeft, wantRight;

        public Player(TestHost test, Controls keys)
        {
            this.test = test;
            this.keys = keys;
        }

        GameHost Host => test.Host;
        FocusNavigator Focus => Host.UI.Focus;
        public string Scene => Host.Scenes.ActiveSceneName;

        public void Step()
        {
            Steer();
            test.Step();
        }

        public void Tap(Key key)
        {
            test.Input.PressKey(key);
            Step();
            test.Input.ReleaseKey(key);
            Step();
        }

        public bool StepUntil(Func<bool> condition, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                if (condition()) return true;
                // An advertisement that covers the screen is closed as a person would: with the back key.
                if (Host.Ads.OverlayVisible) Tap(keys.Back);
                else Step();
            }
            return condition();
        }

        /// <summary>Moves the ring onto the named element as a person would: Tab, or the D-pad towards it.</summary>
        public void Aim(string name)
        {
            for (int i = 0; i < 40; i++)
            {
                var focused = Focus.Visible ? Focus.Focused : null;
                if (focused?.Name == name) return;
                var target = Host.Find(name)?.GetComponent<UIRect>();
                Assert.True(target != null, $"no '{name}' on screen in {Scene}");
                if (focused == null || keys.Next == Key.Tab || Host.UI.Focus.GameplayOwnsArrows)
                {
                    Tap(keys.Next);
                    continue;
                }
                var d = target.ScreenRect.Center - focused.GameObject.GetComponent<UIRect>().ScreenRect.Center;
                Tap(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.PadRight : Key.PadLeft) : (d.Y > 0 ? Key.PadUp : Key.PadDown));
            }
            Assert.Fail($"the ring never reached '{name}' in {Scene}; it is on '{Focus.Focused?.Name}'");
        }

        public void Press(string name)
        {
            Aim(name);
            Tap(keys.Confirm);
        }

        public void Back() => Tap(keys.Back);
        public void Pause() => Tap(keys.Pause);
        public void CarouselRight() => Tap(keys.CarouselRight);

        /// <summary>Lets the race's autopilot choose the way, through the player's keys instead of the screen's buttons.</summary>
        public void TakeTheWheel()
        {
            var pilot = Host.FindObjectOfType<RaceAutopilot>();
            var hands = Host.Add(new GameObject("Hands"));
            wantLeft = hands.AddComponent(new UIHoldButton());
            wantRight = hands.AddComponent(new UIHoldButton());
            pilot.LeftButton = wantLeft;
            pilot.RightButton = wantRight;
            pilot.DriveResultPanels = false;
            pilot.Enabled = true;
        }

        void Steer()
        {
            if (wantLeft == null || wantLeft.GameObject.IsDestroyed)
            {
                wantLeft = wantRight = null;
                test.Input.Hold(Key.LeftArrow, false);
                test.Input.Hold(Key.RightArrow, false);
                test.Input.SetStick(System.Numerics.Vector2.Zero);
                return;
            }
            float x = wantLeft.IsPressed ? -1 : wantRight.IsPressed ? 1 : 0;
            if (keys.Stick)
            {
                test.Input.SetStick(new System.Numerics.Vector2(x, 0));
            }
            else
            {
                test.Input.Hold(Key.LeftArrow, x < 0);
                test.Input.Hold(Key.RightArrow, x > 0);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void TheWholeGamePlaysWithoutAPointer(string who)
    {
        var keys = who == "keyboard" ? Keyboard : Gamepad;
        CrossSceneState.Reset();
        var t = new TestHost(seed: 3);
        SlideRaceGame.Install(t.Host);
        var p = new Player(t, keys);
        p.Step();
        p.Step();

        // The menu: the music switch off and on, the level page and back.
        float volume = t.Host.Audio.Volume;
        p.Press("ToggleMusic");
        Assert.NotEqual(volume, t.Host.Audio.Volume);
        p.Tap(keys.Confirm);
        Assert.Equal(volume, t.Host.Audio.Volume);
        p.Press("Play");
        Assert.True(t.Host.Find("LevelsCard") != null);
        // The ring goes on to the locked levels, which say they are locked; the page's back key goes back.
        Assert.Equal("Level1", t.Host.UI.Focus.Focused.Name);
        p.Tap(keys.Next);
        Assert.StartsWith("Lock", t.Host.UI.Focus.Focused.Name);
        p.Tap(keys.Confirm);
        Assert.Equal(0, CrossSceneState.LevelNo);
        p.Back();
        Assert.True(t.Host.Find("MM") != null && t.Host.Find("LevelsCard") == null);
        p.Press("Play");
        p.Press("Level1");
        Assert.True(p.StepUntil(() => p.Scene == "PlayScene", 15), "no race after choosing level 1");

        // The race: the screen's buttons, the pause and its panel, steering by keys to the result.
        var controller = t.Host.FindObjectOfType<CONTROLLER>();
        p.TakeTheWheel();
        Assert.True(p.StepUntil(() => controller.control.ActiveInHierarchy, 10));
        p.Press("SteerMode");
        Assert.True(controller.swipecontrol);
        p.Tap(keys.Confirm);
        Assert.False(controller.swipecontrol);
        p.Press("CameraButton");
        p.Press("CameraButton");
        p.Pause();
        Assert.True(p.StepUntil(() => controller.PausePanel.ActiveSelf, 10), "the pause key did not pause");
        p.Press("Resume");
        Assert.False(controller.PausePanel.ActiveSelf);
        Assert.Equal(1f, t.Time.TimeScale);
        Assert.True(p.StepUntil(() => controller.LevelCompletePanel.ActiveSelf || controller.LevelFailPanel.ActiveSelf, 150), "the race never ended");
        Assert.True(controller.LevelCompletePanel.ActiveSelf, $"level 1 was lost steering by {who}");

        p.Press("Next");
        Assert.True(p.StepUntil(() => p.Scene == "PlayScene" && CrossSceneState.LevelNo == 2, 20), "no race after Next");

        // Level 2: pause, then home from the pause panel.
        controller = t.Host.FindObjectOfType<CONTROLLER>();
        Assert.True(p.StepUntil(() => controller.control.ActiveInHierarchy, 10));
        p.Pause();
        Assert.True(p.StepUntil(() => controller.PausePanel.ActiveSelf, 10));
        p.Press("MainScene");
        Assert.True(p.StepUntil(() => p.Scene == "MainScene", 5));
        p.Step();

        // The profile editor: the carousel, the name (typed on a keyboard), OK.
        p.Press("Profile");
        Assert.True(p.StepUntil(() => p.Scene == "EditProfile", 5));
        p.StepUntil(() => false, 1);
        string avatarBefore = t.Settings.GetString("PlayerAvatarId", "");
        p.Aim("AvatarsScroll");
        p.CarouselRight();
        p.StepUntil(() => false, 1);
        if (who == "keyboard")
        {
            p.Press("NameField");
            t.Input.TypeText("Keys");
            p.Step();
            p.Tap(Key.Enter);
        }
        p.Press("OK");
        Assert.True(p.StepUntil(() => p.Scene == "MainScene", 5));
        Assert.NotEqual(avatarBefore, t.Settings.GetString("PlayerAvatarId", ""));
        if (who == "keyboard") Assert.EndsWith("Keys", t.Settings.GetString("PlayerName", ""));
        p.Step();

        // Leaving: the back key asks, the ring starts on No, and No stays.
        p.Back();
        // The question comes after an advertisement break.
        Assert.True(p.StepUntil(() => t.Host.Find("ExitCard") != null, 10), "the back key on the menu did not ask to leave");
        p.Step();
        Assert.Equal("No", t.Host.UI.Focus.Focused?.Name);
        p.Tap(keys.Confirm);
        Assert.True(t.Host.Find("ExitCard") == null && t.Host.Find("MM") != null);
        Assert.False(t.Platform.QuitRequested);
        Assert.True(t.Log.Errors.Count == 0, string.Join("\n", t.Log.Errors));
    }
}

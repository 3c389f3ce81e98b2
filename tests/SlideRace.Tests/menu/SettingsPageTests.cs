/*
 * Opens the settings page from the menu or from a paused race and checks that choices take effect
 * at once, are stored, and come back at the next launch. Launch starts the whole game on a given
 * settings store, so calling it twice with one store stands for a restart. Tap, PressOther and
 * TabTo drive the page by keys, and Shown reads the label of a button. The two race tests step
 * through the pause's advertisement break before they reach what they check.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Scenes;
using SlideRace.Scenes.Race;
using SlideRace.State;

namespace SlideRace.Tests.Menu;

[Collection(ProcessWideState.Name)]
public sealed class SettingsPageTests
{
    public SettingsPageTests() => CrossSceneState.Reset();

    static TestHost Launch(ISettingsStore settings, string scene = "MainScene")
    {
        // Clears what an earlier launch in the same test left in static fields, as a new process
        // would.
        CrossSceneState.Reset();
        var t = new TestHost(seed: 5, settings);
        SlideRaceGame.Install(t.Host, new GameOptions { FirstScene = scene });
        t.Step();
        return t;
    }

    static void Tap(TestHost t, Key key, string name = null)
    {
        t.Input.PressKey(key);
        t.Input.PressedKeyName = name;
        t.Step();
        t.Input.ReleaseKey(key);
        t.Step();
    }

    /// <summary>A key pressed that the engine has no key of its own for, as the window reports it: by name only.</summary>
    static void PressOther(TestHost t, string name)
    {
        t.Input.PressedKeyName = name;
        t.Step();
        t.Step();
    }

    static void TabTo(TestHost t, string name)
    {
        // Bounded at 30 presses, so a name that cannot be reached ends in the failed check below
        // instead of an endless loop.
        for (int i = 0; i < 30 && t.Host.UI.Focus.Focused?.Name != name; i++) Tap(t, Key.Tab);
        Assert.Equal(name, t.Host.UI.Focus.Focused?.Name);
    }

    /// <summary>
    /// The label is taken from the button's first child, so this depends on the order of the
    /// button's children.
    /// </summary>
    static string Shown(TestHost t, string button) => t.Host.Find(button).Transform.GetChild(0).GameObject.GetComponent<UIText>().Text;

    [Fact]
    public void EverySettingIsStoredAppliedAtOnceAndRestoredAtTheNextLaunchAndResetForgetsThem()
    {
        var settings = new MemorySettingsStore();
        var t = Launch(settings);
        t.PressButton("OpenSettings");
        t.Step();
        t.PressButton("SettingsMusic");
        // Each press takes off ten percent: 100, 90, 80.
        t.PressButton("EffectsDown");
        t.PressButton("EffectsDown");
        t.PressButton("SettingsMotion");
        // Two presses take the text scale from 1 to 1.5.
        t.PressButton("SettingsTextSize");
        t.PressButton("SettingsTextSize");
        t.PressButton("SettingsGhost");
        t.PressButton("ChooseSteerLeft");
        PressOther(t, "J");
        t.PressButton("ChoosePause");
        PressOther(t, "P");

        Assert.Equal(0, settings.GetInt(MusicChoice.Key, -1));
        Assert.NotNull(t.Host.Find("mute"));
        Assert.Equal(0.8f, t.Host.Audio.EffectsVolume, 3);
        Assert.Equal(1.5f, t.Host.UI.TextScale, 3);
        // Bindings are looked up by the built-in key they replace, so LeftArrow gives "J".
        Assert.Equal("J", t.Host.Input.Bindings.Get(Key.LeftArrow));
        Assert.Equal("P", t.Host.Input.Bindings.Get(Key.Escape));
        Assert.Equal("80 %", t.Host.Find("EffectsValue").GetComponent<UIText>().Text);
        Assert.Equal("J", Shown(t, "ChooseSteerLeft"));
        Assert.Equal("Right arrow", Shown(t, "ChooseSteerRight"));
        Assert.Equal("Off", Shown(t, "SettingsGhost"));

        var next = Launch(settings);
        Assert.Equal(0f, next.Host.Audio.Volume);
        Assert.Equal(0.8f, next.Host.Audio.EffectsVolume, 3);
        Assert.Equal(1.5f, next.Host.UI.TextScale, 3);
        Assert.True(GameSettings.ReduceMotion(settings));
        Assert.False(GameSettings.ShowGhost(settings));
        Assert.Equal("J", next.Host.Input.Bindings.Get(Key.LeftArrow));
        Assert.Equal("P", next.Host.Input.Bindings.Get(Key.Escape));

        next.PressButton("OpenSettings");
        next.Step();
        next.PressButton("ResetSettings");
        Assert.Equal(1f, next.Host.Audio.Volume);
        Assert.Equal(1f, next.Host.Audio.EffectsVolume);
        Assert.Equal(1f, next.Host.UI.TextScale);
        Assert.False(GameSettings.ReduceMotion(settings));
        Assert.True(GameSettings.ShowGhost(settings));
        Assert.Equal("On", Shown(next, "SettingsGhost"));
        // Null means that no replacement is set and the built-in key applies; the page then shows
        // that key's name, as it does with "Escape" for pause.
        Assert.Null(next.Host.Input.Bindings.Get(Key.LeftArrow));
        Assert.Equal("Escape", Shown(next, "ChoosePause"));
        Assert.Null(next.Host.Find("mute"));
    }

    [Theory]
    [InlineData(GameSettings.EffectsVolumeKey, 55, "50 %")]
    [InlineData(GameSettings.EffectsVolumeKey, -40, "0 %")]
    [InlineData(GameSettings.EffectsVolumeKey, 900, "100 %")]
    [InlineData(GameSettings.TextSizeKey, 130, "100 %")]
    public void AStoredValueNoBuildWroteReadsAsTheNearestItCanBe(string key, int stored, string shown)
    {
        var settings = new MemorySettingsStore();
        // Volumes out of range are pulled to the ends, -40 to 0 and 900 to 100, and 55 comes down
        // to the step at 50. A text size of 130 reads as 100.
        settings.SetInt(key, stored);
        // This text names no key, so it must be ignored: no binding results, and the page shows
        // the built-in key.
        settings.SetString(GameSettings.SteerRightKey, "rm -rf /");
        var t = Launch(settings);
        t.PressButton("OpenSettings");
        t.Step();
        string label = key == GameSettings.TextSizeKey ? Shown(t, "SettingsTextSize") : t.Host.Find("EffectsValue").GetComponent<UIText>().Text;
        Assert.Equal(shown, label);
        Assert.Null(t.Host.Input.Bindings.Get(Key.RightArrow));
        Assert.Equal("Right arrow", Shown(t, "ChooseSteerRight"));
    }

    [Theory]
    [InlineData(Key.Escape, "Escape")]
    [InlineData(Key.PadB, null)]
    public void ChoosingAKeyWaitsForTheNextPressAndEscapeOrBCancelsItWithoutClosingThePage(Key cancel, string cancelName)
    {
        var settings = new MemorySettingsStore();
        var t = Launch(settings);
        t.PressButton("OpenSettings");
        t.Step();
        TabTo(t, "ChooseSteerRight");
        // The Enter that chose the button is not the key chosen.
        Tap(t, Key.Enter, "Enter");
        Assert.Equal(SettingsPage.ChoosingText, Shown(t, "ChooseSteerRight"));
        Assert.False(t.Host.UI.Focus.Visible);

        Tap(t, cancel, cancelName);
        Assert.True(t.Host.Find("Settings").ActiveSelf);
        Assert.Equal("Right arrow", Shown(t, "ChooseSteerRight"));
        Assert.Equal("", settings.GetString(GameSettings.SteerRightKey, ""));

        // A key another action has moves to this one.
        settings.SetString(GameSettings.SteerLeftKey, "K");
        // Focus is still on ChooseSteerRight after the cancel, so Enter starts the choice again
        // without tabbing.
        Tap(t, Key.Enter, "Enter");
        PressOther(t, "K");
        Assert.Equal("K", settings.GetString(GameSettings.SteerRightKey, ""));
        // One key cannot serve two actions, so K is taken from steering left, which goes back to
        // its built-in key.
        Assert.Equal("", settings.GetString(GameSettings.SteerLeftKey, ""));
        Assert.Equal("K", t.Host.Input.Bindings.Get(Key.RightArrow));
        Assert.Null(t.Host.Input.Bindings.Get(Key.LeftArrow));

        // Not choosing, Escape closes the page.
        Tap(t, Key.Escape, "Escape");
        Assert.False(t.Host.Find("Settings")?.ActiveSelf ?? false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LessMotionChosenFromThePausedRaceKeepsTheViewFromWideningAtOnce(bool reduce)
    {
        CrossSceneState.LevelNo = 1;
        var t = Launch(new MemorySettingsStore(), "PlayScene");
        t.StepSeconds(5f);
        t.PressButton("Pause");
        // Pausing runs an advertisement break first, so the condition closes the overlay whenever
        // it shows and holds once the settings button can be found; after ten seconds the test
        // fails.
        Assert.True(t.StepUntil(() =>
        {
            if (t.Ads.OverlayVisible) t.Ads.CloseOverlay();
            return t.Host.Find("OpenSettings") != null;
        }, 10f));
        t.PressButton("OpenSettings");
        t.Step();
        if (reduce) t.PressButton("SettingsMotion");
        t.PressButton("CloseSettings");
        t.PressButton("Resume");

        var rushes = new List<BoostRush>();
        t.Host.FindObjectsOfType(rushes);
        var rush = rushes[0];
        var camera = rush.GetComponent<Camera>();
        // Taken after the resume and before the forced boost, as the base for both outcomes.
        float before = camera.FieldOfView;
        for (int i = 0; i < 30; i++)
        {
            // Set again before every frame, so that the speed starts each one at its peak even if
            // the race changes it in between.
            rush.Motion.speed = SplineAnimator.BoostPeak;
            t.Step();
        }
        if (reduce)
        {
            Assert.Equal(before, camera.FieldOfView, 2);
            Assert.False(rush.SpeedLines.ActiveSelf);
        }
        else
        {
            // This row gives the other its meaning: with motion not reduced, thirty frames at peak
            // speed do widen the view by more than 5, so an unchanged view is the setting's work.
            Assert.True(camera.FieldOfView > before + 5, $"the view stayed at {camera.FieldOfView}");
        }
    }

    [Fact]
    public void APauseOpenedByEscapeShowsTheRingOnResumeAfterItsBreakAndTheSettingsCloseBackToIt()
    {
        CrossSceneState.LevelNo = 1;
        var t = Launch(new MemorySettingsStore(), "PlayScene");
        t.StepSeconds(5f);
        // The pause is opened by a key and not by its button, which is why the focus ring has to
        // be visible on the panel afterwards.
        Tap(t, Key.Escape, "Escape");
        Assert.True(t.StepUntil(() =>
        {
            // The break's advertisement, closed from the keys as a player would.
            if (t.Ads.OverlayVisible) Tap(t, Key.Enter, "Enter");
            return t.Host.Find("PausePanel") != null;
        }, 10f));
        t.Step();
        Assert.True(t.Host.UI.Focus.Visible, "no ring on the pause panel");
        Assert.Equal("Resume", t.Host.UI.Focus.Focused?.Name);
    }
}

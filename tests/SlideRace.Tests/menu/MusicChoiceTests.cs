/*
 * Checks that the stored music choice, the audio volume and the menu's sound marks agree after
 * scene changes and after a restart. A restart is played by calling Launch again with the same
 * settings store, which gives a new host that reads what the first one wrote. MusicPlayer is also
 * tested on a host without the menu.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Scenes;
using SlideRace.Scenes.Content;
using SlideRace.State;

namespace SlideRace.Tests.Menu;

[Collection(ProcessWideState.Name)]
public sealed class MusicChoiceTests
{
    public MusicChoiceTests() => CrossSceneState.Reset();

    [Fact]
    public void AfterAVisitToTheEditorTheMuteMarkStillShowsASilentGame()
    {
        var menu = new MenuFixture().Open();
        menu.Press("ToggleMusic");

        menu.Press("Profile");
        menu.Step();
        // Loading the scene again starts the menu afresh, so its marks have to be worked out from
        // the present state and not kept from the first visit.
        menu.Test.LoadScene("MainScene");
        menu.Step();

        Assert.Equal(0f, menu.Host.Audio.Volume);
        Assert.True(menu.Mute.ActiveSelf, "the game is silent but the mute mark is hidden");
        Assert.True(menu.Sound.ActiveSelf);

        menu.Press("ToggleMusic");
        menu.Press("Profile");
        menu.Step();
        menu.Test.LoadScene("MainScene");
        menu.Step();
        Assert.False(menu.Mute.ActiveSelf);
    }

    [Fact]
    public void TheMusicChoiceSurvivesARestart()
    {
        var settings = new MemorySettingsStore();
        var first = Launch(settings);
        first.PressButton("ToggleMusic");
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(0, settings.GetInt(MusicChoice.Key, -1));

        // A new run on the same stored settings.
        CrossSceneState.Reset();
        var second = Launch(settings);
        Assert.Equal(0f, second.Host.Audio.Volume);
        Assert.True(second.Host.Find("mute").ActiveSelf);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    // A value no build wrote plays music, as a first run does.
    [InlineData(7, 1f)]
    public void TheStoredChoiceSetsTheVolumeAtLaunch(int? stored, float volume)
    {
        var settings = new MemorySettingsStore();
        // Null skips the write, so that row runs as a first launch with no key stored.
        if (stored is int value) settings.SetInt(MusicChoice.Key, value);

        var t = new TestHost(seed: 5, settings);
        t.Add(MusicPlayer.Create());

        Assert.Equal(volume, t.Host.Audio.Volume);
    }

    [Fact]
    public void AMenuOpenedBeforeTheMusicIsMixedStartsItOnceItIs()
    {
        // The test holds the mixing task open, so it can step frames with no clip ready and finish
        // the mix when it chooses.
        var mixing = new TaskCompletionSource<AudioClip>();
        var t = new TestHost(seed: 5, new MemorySettingsStore());
        var music = new GameObject("Music");
        var source = music.AddComponent(new AudioSource());
        music.AddComponent(new MusicPlayer { Mixing = mixing.Task });
        t.Add(music);
        t.StepFrames(3);
        Assert.DoesNotContain("music", t.Host.Audio.History);

        mixing.SetResult(SoundBank.Music);
        t.Step();

        // Equality with a one-item list also proves that the music was started once.
        Assert.Equal(new[] { "music" }, t.Host.Audio.History);
        Assert.Same(SoundBank.Music, source.Clip);
        Assert.True(source.Loop);
    }

    static TestHost Launch(ISettingsStore settings)
    {
        var t = new TestHost(seed: 5, settings);
        SlideRaceGame.Install(t.Host);
        t.Step();
        return t;
    }
}

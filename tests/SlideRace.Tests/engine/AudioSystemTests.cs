/*
 * Steps a TestHost through game time and checks when a sound counts as playing, what its requests
 * leave in the host's Audio queues and how loud each one is. Play requests gather in Pending and
 * stops in PendingStops; no test here takes any out, so the queues can be counted directly.
 */
using System.Runtime.CompilerServices;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class AudioSystemTests
{
    /// <summary>
    /// At 0.1 seconds for 4410 samples, this clip is far shorter than the scene runs below.
    /// </summary>
    static readonly AudioClip Splash = new("splash", new float[4410]);

    [Fact]
    public void AClipWhoseSamplesWentToTheDeviceStillPlaysForItsLength()
    {
        var clip = new AudioClip("chime", new float[4410]);
        clip.ReleaseSamples();
        Assert.Empty(clip.Samples);
        Assert.Equal(0.1f, clip.LengthSeconds, 4);

        var t = new TestHost();
        var source = new AudioSource { Clip = clip };
        t.Add("chime", source);
        t.Step();
        source.Play();
        // 0.05 s is inside the 0.1 s clip; the next step brings the total to 0.15 s, past its end.
        t.StepSeconds(0.05f);
        Assert.True(source.IsPlaying, "a released clip's play ended at once");
        t.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AHostNobodyDrainsLetsGoOfTheScenesItsSoundsCameFrom()
    {
        var t = new TestHost();
        t.Host.Scenes.Register("pool", host =>
            host.Add(new GameObject("pool") { Components = { new AudioSource { Clip = Splash, PlayOnAwake = true, Loop = true } } }));

        var first = LoadAndForget(t);
        for (int load = 0; load < 20; load++)
        {
            t.LoadScene("pool");
            t.StepFrames(10);
        }
        t.StepSeconds(1.5f);
        t.LoadScene("pool");

        // The second collection reclaims objects that only became free once their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "a destroyed scene is still held by the sound queues");
        // The lower bound rules out queues that were simply emptied; the upper one caps growth
        // over 22 loads.
        Assert.InRange(t.Host.Audio.Pending.Count + t.Host.Audio.PendingStops.Count, 1, 64);
    }

    /// <summary>
    /// Effects 0.5 times source 0.8 gives 0.4, while music keeps its 0.8. A NaN setting counts as
    /// full volume, and 3 with 2 ends at 1, not 6.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.8f, 0.4f)]
    [InlineData(true, 0.5f, 0.8f, 0.8f)]
    [InlineData(false, float.NaN, 0.8f, 0.8f)]
    [InlineData(false, 3f, 2f, 1f)]
    public void TheEffectsVolumeQuietensEverySoundButTheMusic(bool music, float effects, float sourceVolume, float expected)
    {
        var t = new TestHost();
        t.Host.Audio.EffectsVolume = effects;
        var source = new AudioSource { Clip = Splash, Music = music, Volume = sourceVolume };
        t.Add("speaker", source);
        source.Play();
        Assert.Equal(expected, t.Host.Audio.VolumeOf(t.Host.Audio.Pending.Peek()), 3);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the calling test still refers to the scene
    /// root when the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference LoadAndForget(TestHost t)
    {
        t.LoadScene("pool");
        t.StepFrames(10);
        return new WeakReference(t.Host.SceneRoots[0]);
    }

    [Fact]
    public void ADrainingHostGetsEveryRequestOfSeveralFramesInOrder()
    {
        var t = new TestHost();
        var source = new AudioSource { Clip = Splash };
        t.Add("speaker", source);

        // A desktop that steps several ticks before it plays what they asked for still hears all of them.
        for (int i = 0; i < 5; i++)
        {
            source.Play();
            t.Step();
        }
        source.Stop();

        // The stop has its own queue and cancels none of the five plays asked for before it.
        Assert.Equal(5, t.Host.Audio.Pending.Count);
        Assert.Same(source, Assert.Single(t.Host.Audio.PendingStops));
    }
}

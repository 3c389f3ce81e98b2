using System.Globalization;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// A measured run of many races in one process: the game is fed a fixed number of ticks every drawn frame, so the
/// races go by several times faster than real time, and the memory is logged whenever a race scene is left, after
/// a full collection, so a leak shows as a line that keeps climbing.
/// </summary>
internal sealed class RaceSoak
{
    const string RaceScene = "PlayScene";
    /// <summary>Simulation ticks each drawn frame owes: well under the clock's limit of ticks a frame.</summary>
    public const int TicksAFrame = 10;

    readonly ILog log;
    readonly int races;
    readonly Func<string> gpu;
    int lastLoadCount = -1;
    bool inRace;
    int finished;
    long firstManaged;
    long firstResident;

    /// <param name="gpu">What the GPU holds, for the same line.</param>
    public RaceSoak(ILog log, int races, Func<string> gpu)
    {
        this.gpu = gpu;
        this.log = log;
        this.races = races;
    }

    /// <summary>The real time handed to the host this frame.</summary>
    public static double FrameSeconds => TicksAFrame * GameTime.TickSeconds;

    /// <summary>True once the asked-for races are over.</summary>
    public bool Done => finished >= races;

    /// <summary>Looks at the scene after the frame's ticks; a race scene left (for the menu or a restart) is a race over.</summary>
    public void AfterTicks(GameHost host)
    {
        var scenes = host.Scenes;
        if (scenes.LoadCount == lastLoadCount) return;
        lastLoadCount = scenes.LoadCount;
        if (inRace)
        {
            finished++;
            Report();
        }
        inRace = scenes.ActiveSceneName == RaceScene;
    }

    void Report()
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long resident = Environment.WorkingSet;
        if (finished == 1)
        {
            firstManaged = managed;
            firstResident = resident;
        }
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Race {finished} of {races} over: {resident >> 20} MB resident ({(resident - firstResident) / 1048576.0:+0.0;-0.0} since the first), {managed / 1048576.0:0.0} MB managed ({(managed - firstManaged) / 1048576.0:+0.0;-0.0}), {GC.CollectionCount(2)} full collections; {gpu()}"));
    }
}

using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.Rivals;
using SlideRace.Scenes.World;
using SlideRace.State;

namespace SlideRace.Scenes.Ghosts;

/// <summary>
/// The player's best winning run of the level, raced again: during the countdown the level's ghost is read (off the
/// main thread), checked field by field and replayed once unseen against its checkpoints; from "GO!" a translucent
/// rider labelled "Best" replays it tick by tick beside the player, touching nothing the race counts, and fades at
/// its finish. A ghost that does not replay exactly is dropped and set aside, never shown wrong. It also records the
/// places of this race's run and stores the run as the level's ghost when it is the level's new best win.
/// </summary>
public sealed class GhostRider : Component, IFrameStep, ILateFrameStep, IGhostDisplay
{
    /// <summary>How many recorded ticks one frame may catch up (a run recorded with a pause holds many short ticks).</summary>
    const int MaxTicksPerFrame = 600;

    public CONTROLLER Controller;
    public SplineAnimator Motion;
    public SplinePath Path;
    public LevelDesign Design;
    public RunTape Tape;
    /// <summary>Where the level's ghosts are kept.</summary>
    public string Folder;
    /// <summary>The ghost's follower (a scene root, hidden until the ghost races) and its rider.</summary>
    public GameObject Follower;
    public Transform Rider;
    /// <summary>The ghost's contact volume: switched off, it takes part in no contact; the replay measures with it.</summary>
    public SphereCollider Body;
    public GhostMarker Marker;
    /// <summary>How much of the ghost is drawn at most.</summary>
    public float Opacity = 0.45f;
    public float FadeSeconds = 0.6f;
    // Nearer the camera than this the ghost fades further, so one just behind the player does not cover it.
    public float ClearMetres = 12f;
    public float FaintMetres = 5f;

    enum Phase { Off, Reading, Ready, Racing, Fading, Gone }

    Phase phase;
    int level;
    string path;
    GhostCourse course;
    GhostFile ghost;
    byte[] ghostBytes;
    GhostRun run;
    Task<GhostRead> reading;
    int runIndex, tickInRun, ticksDone;
    double owed;
    float fade = 1f;
    bool shown = true;
    bool saved;
    MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    Color[] baseColours = Array.Empty<Color>();
    float drawnOpacity = -1f;

    /// <summary>True from "GO!" until the ghost has replayed its last tick.</summary>
    public bool Racing => phase == Phase.Racing;
    /// <summary>True while a ghost is read, replayed or fading: there is one for this race.</summary>
    public bool HasGhost => phase is Phase.Ready or Phase.Racing or Phase.Fading;
    public int TicksReplayed => ticksDone;

    public bool ShowGhost
    {
        set
        {
            shown = value;
            Present();
        }
    }

    public override void Start()
    {
        level = CrossSceneState.LevelNo;
        Present();
        var levels = Controller.GameLevels;
        if (Folder == null || level < 1 || level > levels.Length) return;
        course = GhostCourse.Take(Controller, Motion, Path, levels[level - 1], Design);
        path = GhostFile.PathOf(Folder, level);
        var found = new List<MeshRenderer>();
        Follower.GetComponentsInChildren(found, includeInactive: true);
        renderers = found.Where(r => r.Material != null).ToArray();
        baseColours = renderers.Select(r => r.Material.Color).ToArray();
        if (!GameSettings.ShowGhost(Settings)) return;
        reading = GhostStore.Read(path);
        phase = Phase.Reading;
    }

    public void Update()
    {
        if (phase == Phase.Reading && reading.IsCompleted) Load();
        if (phase == Phase.Reading && Tape.Started)
        {
            Log.Info($"Ghost of level {level} was not read by \"GO!\"; racing without it");
            phase = Phase.Off;
        }
        // The ghost sets off in the player's first tick of motion.
        if (phase == Phase.Ready && Tape.Started)
        {
            phase = Phase.Racing;
            Present();
        }
        if (phase == Phase.Racing) Replay();
        else if (phase == Phase.Fading) Fade();
    }

    public void LateUpdate()
    {
        if (Tape.Recording) Tape.Place(Controller.Player.Transform.Position);
        if (Tape.Kept && !saved && course != null) Keep();
        if (Follower.ActiveSelf) ApplyOpacity();
    }

    /// <summary>
    /// Stores the run as the level's ghost once it is known to replay exactly: checked here, after the line, where a
    /// few milliseconds are not missed; a run that would not (something the replay does not know of moved the rider) is
    /// not kept, and the last ghost stays.
    /// </summary>
    void Keep()
    {
        saved = true;
        byte[] bytes = GhostFile.Encode(Tape, level, course.Fingerprint);
        var file = GhostFile.Decode(bytes, level, course.Fingerprint, out string problem);
        problem ??= GhostRun.Check(course, file);
        if (problem != null)
        {
            Log.Info($"This run of level {level} is kept as no ghost: {problem}");
            return;
        }
        GhostStore.Write(path, () => bytes, Log);
    }

    void Load()
    {
        var read = reading.IsCompletedSuccessfully ? reading.Result : new GhostRead(null, "it could not be read");
        reading = null;
        if (read.Missing)
        {
            phase = Phase.Off;
            return;
        }
        if (read.Data == null)
        {
            Refuse(read.Problem, null);
            return;
        }
        var file = GhostFile.Decode(read.Data, level, course.Fingerprint, out string problem);
        problem ??= GhostRun.Check(course, file);
        if (problem != null)
        {
            Refuse(problem, read.Data);
            return;
        }
        ghost = file;
        ghostBytes = read.Data;
        GhostRun.CopyShape(course, Body);
        run = new GhostRun(course, Follower.Transform, Rider, Body, file.StartLocal);
        phase = Phase.Ready;
        // Made ready unseen during the countdown, so "GO!" only shows it: a racing tick builds nothing.
        Present();
        Log.Info($"Ghost of level {level} ready: {file.Ticks} ticks");
    }

    /// <summary>
    /// Logs the refusal; a file read and refused is set aside (only if it still holds those bytes). One that could not
    /// be read (too large, not a plain file, a stalled disk) is left where it is: the next race looks again.
    /// </summary>
    void Refuse(string reason, byte[] data)
    {
        Log.Info($"Ghost of level {level} refused: {reason}; racing without it");
        if (data != null) GhostStore.SetAside(path, data, Log);
        phase = Phase.Off;
    }

    void Replay()
    {
        owed += Time.DeltaTime;
        int budget = MaxTicksPerFrame;
        while (ticksDone < ghost.Ticks && budget-- > 0)
        {
            float seconds = ghost.RunSeconds[runIndex];
            if (owed < seconds) break;
            owed -= seconds;
            run.Step(ghost.RunFlags[runIndex], seconds);
            if (ticksDone % RunTape.CheckpointTicks == 0 && run.Place != ghost.Checkpoints[ticksDone / RunTape.CheckpointTicks])
            {
                Drop(ticksDone + 1);
                return;
            }
            ticksDone++;
            if (++tickInRun == ghost.RunTicks[runIndex])
            {
                runIndex++;
                tickInRun = 0;
            }
        }
        if (ticksDone == ghost.Ticks) phase = Phase.Fading;
    }

    void Drop(int tick)
    {
        Log.Info($"Ghost of level {level} dropped: it left its recorded line at tick {tick}");
        GhostStore.SetAside(path, ghostBytes, Log);
        phase = Phase.Gone;
        Present();
    }

    /// <summary>Past its line the ghost slides on as it fades, on the race's own time.</summary>
    void Fade()
    {
        run.Step(0, Time.DeltaTime);
        fade -= Time.UnscaledDeltaTime / FadeSeconds;
        if (fade > 0f) return;
        phase = Phase.Gone;
        Present();
    }

    /// <summary>Switches the ghost on while it is ready or racing (and the setting allows), labelled only once it races.</summary>
    void Present()
    {
        bool racing = phase is Phase.Racing or Phase.Fading;
        bool active = shown && (racing || phase == Phase.Ready);
        if (Follower.ActiveSelf != active) Follower.SetActive(active);
        if (Marker == null) return;
        if (active && racing) Marker.Shown = true;
        else Marker.Hide();
    }

    void ApplyOpacity()
    {
        float opacity = phase == Phase.Ready ? 0f : Opacity * Math.Clamp(fade, 0f, 1f);
        var cam = Host.MainCamera;
        if (cam != null)
        {
            float d = Vector3.Distance(cam.Transform.Position, Rider.Position);
            opacity *= 0.25f + 0.75f * Math.Clamp((d - FaintMetres) / MathF.Max(0.01f, ClearMetres - FaintMetres), 0f, 1f);
        }
        if (opacity == drawnOpacity) return;
        drawnOpacity = opacity;
        for (int i = 0; i < renderers.Length; i++)
        {
            var c = baseColours[i];
            renderers[i].Material.Color = c with { A = c.A * opacity };
        }
        if (Marker != null) Marker.newcolor = Marker.newcolor with { A = Math.Min(1f, opacity * 2f) };
    }
}

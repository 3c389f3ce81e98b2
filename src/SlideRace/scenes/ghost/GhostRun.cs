using System.Numerics;
using SlideRace.Engine;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Scenes.Ghosts;

/// <summary>
/// The player's motion, replayed on a rider of its own from recorded ticks: the steering's sideways shift, the slide
/// motion's ramp, boost and brake with its own flags (never the race's), the brake's release 0.05 s later, and the
/// hurdles and boosts of the course met as the player's contacts meet them, each once. One <see cref="Step"/> is one
/// tick in the order the race runs it: steering, motion, timed sequences, contacts. It works on any pair of
/// transforms, in a scene or not, so a ghost can be checked without a scene and replayed in one alike.
/// </summary>
public sealed class GhostRun
{
    /// <summary>The brake sequence's wait, as the player's motion waits it.</summary>
    public const float BrakeSeconds = 0.05f;
    // The timed sequences' own tolerance on a wait's end.
    const double WaitEpsilon = 1e-6;

    readonly GhostCourse course;
    readonly Transform root;
    readonly Transform rider;
    readonly SphereCollider body;
    readonly bool[] taken;
    // Brake releases waiting, oldest first: each clears the brake when its time comes.
    readonly double[] releaseAt = new double[64];
    readonly long[] releaseTick = new long[64];
    int releaseFirst, releaseCount;

    float speed, passedTime;
    bool speedstop, speedincrease, nosdec, boosting, braking;
    double clock;
    long tick;

    /// <summary>A run on the follower and rider given, placed where the player starts with the rider at its "GO!" place.</summary>
    public GhostRun(GhostCourse course, Transform root, Transform rider, SphereCollider body, Vector3 startLocal)
    {
        this.course = course;
        this.root = root;
        this.rider = rider;
        this.body = body;
        taken = new bool[course.Volumes.Length];
        root.CopyLocal(course.PlayerRoot);
        rider.CopyLocal(course.Player);
        rider.LocalPosition = startLocal;
        speed = course.StartSpeed;
        passedTime = course.StartPassedTime;
    }

    /// <summary>The rider's world place now.</summary>
    public Vector3 Place => rider.Position;

    /// <summary>A host-less follower and rider, for checking a ghost without showing it.</summary>
    public static GhostRun Unseen(GhostCourse course, Vector3 startLocal)
    {
        var root = new GameObject("GhostCheck");
        var rider = new GameObject("GhostCheckRider");
        rider.Transform.SetParent(root.Transform, false);
        var body = rider.AddComponent(new SphereCollider { Enabled = false });
        CopyShape(course, body);
        return new GhostRun(course, root.Transform, rider.Transform, body, startLocal);
    }

    /// <summary>Replays the whole ghost unseen against its checkpoints; null if it replays exactly, else what differs.</summary>
    public static string Check(GhostCourse course, GhostFile file)
    {
        var check = Unseen(course, file.StartLocal);
        ulong hash = PlaceHash.Empty;
        int r = 0, inRun = 0;
        for (int i = 0; i < file.Ticks; i++)
        {
            check.Step(file.RunFlags[r], file.RunSeconds[r]);
            var place = check.Place;
            if (i % RunTape.CheckpointTicks == 0 && place != file.Checkpoints[i / RunTape.CheckpointTicks])
                return $"it no longer replays as it was raced (tick {i + 1} of {file.Ticks})";
            hash = PlaceHash.Add(hash, place);
            if (++inRun == file.RunTicks[r])
            {
                r++;
                inRun = 0;
            }
        }
        if (check.Place != file.LastPlace || hash != file.PlacesHash) return "it no longer replays as it was raced (its places differ)";
        return null;
    }

    /// <summary>Gives a ghost's volume the player's shape.</summary>
    public static void CopyShape(GhostCourse course, SphereCollider body)
    {
        if (course.PlayerBody == null) return;
        body.Radius = course.PlayerBody.Radius;
        body.Center = course.PlayerBody.Center;
    }

    /// <summary>One tick of the run: its steering flags (<see cref="RunTape.Left"/>, <see cref="RunTape.Right"/>) and its length.</summary>
    public void Step(byte flags, float deltaSeconds)
    {
        tick++;
        clock += deltaSeconds;

        // The race controller's steering steps before the slide motion.
        float shift = course.TurnSpeed * deltaSeconds;
        if ((flags & RunTape.Left) != 0 && rider.LocalPosition.X >= -CONTROLLER.Band) rider.Translate(new Vector3(-shift, 0, 0));
        if ((flags & RunTape.Right) != 0 && rider.LocalPosition.X <= CONTROLLER.Band) rider.Translate(new Vector3(shift, 0, 0));

        if (boosting)
        {
            speedstop = true;
            nosdec = false;
            if (SpeedSteps.Boost(ref speed, ref nosdec, SplineAnimator.BoostPeak)) boosting = false;
            StartRelease();
        }
        if (nosdec)
        {
            speedstop = true;
            SpeedSteps.FallBack(ref speed, ref nosdec);
        }
        if (braking)
        {
            speed = SplineAnimator.BrakeSpeed;
            speedstop = false;
            speedincrease = true;
            StartRelease();
        }
        if (!speedstop) Ramp();
        PathFollow.Advance(root, course.Path, ref passedTime, speed, course.OffSet, course.Wrap, deltaSeconds);

        // A release waits at least into the next tick, as every timed sequence does.
        while (releaseCount > 0 && releaseTick[releaseFirst] < tick && clock + WaitEpsilon >= releaseAt[releaseFirst])
        {
            braking = false;
            releaseFirst = (releaseFirst + 1) % releaseAt.Length;
            releaseCount--;
        }

        var volumes = course.Volumes;
        for (int i = 0; i < volumes.Length; i++)
        {
            if (taken[i] || !PhysicsWorld.Overlaps(body, volumes[i])) continue;
            // The player destroys what it takes, so it counts once.
            taken[i] = true;
            if (course.IsBoost[i]) boosting = true;
            else braking = true;
        }
    }

    void Ramp()
    {
        if (speed >= SplineAnimator.CruiseSpeed)
        {
            speed = SplineAnimator.CruiseSpeed;
            speedstop = true;
            speedincrease = false;
        }
        else
        {
            speed += speedincrease ? SplineAnimator.Step : SplineAnimator.SlowStep;
        }
    }

    void StartRelease()
    {
        // Full only if a boost outlasted every wait; the oldest would have come first anyway.
        if (releaseCount == releaseAt.Length)
        {
            releaseFirst = (releaseFirst + 1) % releaseAt.Length;
            releaseCount--;
        }
        int at = (releaseFirst + releaseCount) % releaseAt.Length;
        releaseAt[at] = clock + BrakeSeconds;
        releaseTick[at] = tick;
        releaseCount++;
    }
}

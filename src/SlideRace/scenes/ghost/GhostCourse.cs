using System.Numerics;
using SlideRace.Engine;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.Scenes.World;
using SlideRace.State;

namespace SlideRace.Scenes.Ghosts;

/// <summary>
/// Everything that decides the player's motion on one level, taken from the race scene before the race: the main
/// path, the hurdles and boosts, the player's start on its follower, its contact volume, the steering speed and band,
/// the motion's constants and the tick. The hurdles and boosts are copied onto objects of the ghost's own, placed
/// exactly as the originals, so the player taking and destroying one leaves the ghost's copy where it was. Its
/// <see cref="Fingerprint"/> changes with any of it, so a ghost of another layout is never replayed.
/// </summary>
public sealed class GhostCourse
{
    // Bumped whenever the replay's rules change, so ghosts recorded under the old ones are dropped.
    const int RulesVersion = 1;

    GhostCourse(SplinePath path, Transform playerRoot, Transform player, SphereCollider playerBody, float turnSpeed, SplineAnimator motion, Collider[] volumes, bool[] boosts)
    {
        Path = path;
        PlayerRoot = Snapshot(playerRoot);
        Player = Snapshot(player);
        PlayerBody = playerBody;
        TurnSpeed = turnSpeed;
        StartSpeed = motion.speed;
        OffSet = motion.offSet;
        StartPassedTime = motion.passedTime;
        Wrap = motion.wrapMode;
        Volumes = volumes;
        IsBoost = boosts;
    }

    public SplinePath Path { get; }
    /// <summary>Host-less copies of the player's follower and rider as the scene placed them, before the race moves them.</summary>
    public Transform PlayerRoot { get; }
    public Transform Player { get; }
    public SphereCollider PlayerBody { get; }
    public float TurnSpeed { get; }
    public float StartSpeed { get; }
    public float OffSet { get; }
    public float StartPassedTime { get; }
    public WrapMode Wrap { get; }
    /// <summary>The copies of the level's hurdles and boosts, in the order the level made them.</summary>
    public Collider[] Volumes { get; }
    public bool[] IsBoost { get; }
    public ulong Fingerprint { get; private set; }

    /// <summary>
    /// Takes the course of the level group that the race controller has switched on; call before the race starts,
    /// while every hurdle and boost is still in place.
    /// </summary>
    public static GhostCourse Take(CONTROLLER controller, SplineAnimator motion, SplinePath path, GameObject level, LevelDesign design)
    {
        var made = new Dictionary<Transform, Transform>();
        var volumes = new List<Collider>();
        var boosts = new List<bool>();
        foreach (var item in level.Children)
        {
            bool boost = item.Tag == "NOS";
            if (!boost && item.Tag != "Hurdle") continue;
            if (item.GetComponent<Collider>() is not { } original) continue;
            var copy = Mirror(item.Transform, made).GameObject;
            volumes.Add(original switch
            {
                BoxCollider box => copy.AddComponent(new BoxCollider { IsTrigger = true, Center = box.Center, Size = box.Size }),
                SphereCollider sphere => copy.AddComponent(new SphereCollider { IsTrigger = true, Center = sphere.Center, Radius = sphere.Radius }),
                _ => throw new InvalidOperationException($"{item.Name} has a volume the ghost cannot copy"),
            });
            boosts.Add(boost);
        }
        var course = new GhostCourse(path, controller.PlayerRoot.Transform, controller.Player.Transform, controller.Player.GetComponent<SphereCollider>(),
            controller.LeftRightTurnSpeed, motion, volumes.ToArray(), boosts.ToArray());
        course.Fingerprint = course.Hash(design);
        return course;
    }

    static Transform Snapshot(Transform original)
    {
        var copy = new GameObject(original.GameObject.Name + " (at the start)").Transform;
        copy.CopyLocal(original);
        return copy;
    }

    /// <summary>A host-less copy of the object and its parents, each with the original's local placement to the bit.</summary>
    static Transform Mirror(Transform original, Dictionary<Transform, Transform> made)
    {
        if (made.TryGetValue(original, out var known)) return known;
        var copy = new GameObject(original.GameObject.Name + " (ghost's copy)").Transform;
        if (original.Parent != null) copy.SetParent(Mirror(original.Parent, made), false);
        copy.CopyLocal(original);
        made[original] = copy;
        return copy;
    }

    ulong Hash(LevelDesign design)
    {
        ulong h = PlaceHash.Empty;
        h = PlaceHash.Add(h, RulesVersion);
        h = PlaceHash.Add(h, GameTime.TickSeconds);
        foreach (float constant in new[] { SplineAnimator.CruiseSpeed, SplineAnimator.BoostPeak, SplineAnimator.BrakeSpeed, SplineAnimator.Step, SplineAnimator.SlowStep, GhostRun.BrakeSeconds, CONTROLLER.Band })
            h = PlaceHash.Add(h, constant);
        h = PlaceHash.Add(h, TurnSpeed);
        h = PlaceHash.Add(h, StartSpeed);
        h = PlaceHash.Add(h, OffSet);
        h = PlaceHash.Add(h, StartPassedTime);
        h = PlaceHash.Add(h, (int)Wrap);
        h = Add(h, PlayerRoot);
        h = Add(h, Player);
        if (PlayerBody != null)
        {
            h = PlaceHash.Add(h, PlayerBody.Radius);
            h = PlaceHash.Add(h, PlayerBody.Center);
        }
        // The path as the engine evaluates it, which is what the rider follows.
        const int samples = 256;
        for (int i = 0; i <= samples && Path != null; i++)
        {
            float p = i / (float)samples;
            h = PlaceHash.Add(h, Path.PositionAt(p));
            h = Add(h, Path.OrientationAt(p));
        }
        for (int i = 0; i < Volumes.Length; i++)
        {
            var t = Volumes[i].Transform;
            h = PlaceHash.Add(h, IsBoost[i] ? 1 : 0);
            h = PlaceHash.Add(h, t.Position);
            h = Add(h, t.Rotation);
            h = PlaceHash.Add(h, t.LossyScale);
            h = PlaceHash.Add(h, Volumes[i].Center);
            if (Volumes[i] is BoxCollider box) h = PlaceHash.Add(h, box.Size);
            if (Volumes[i] is SphereCollider sphere) h = PlaceHash.Add(h, sphere.Radius);
        }
        // The level's row as planned.
        h = PlaceHash.Add(h, design.Level);
        h = PlaceHash.Add(h, design.CoinLines.Count);
        foreach (var hurdle in design.Hurdles)
        {
            h = PlaceHash.Add(h, hurdle.P);
            h = PlaceHash.Add(h, hurdle.Lateral);
            h = PlaceHash.Add(h, hurdle.Width);
        }
        foreach (var boost in design.Boosts)
        {
            h = PlaceHash.Add(h, boost.P);
            h = PlaceHash.Add(h, boost.Lateral);
        }
        h = PlaceHash.Add(h, design.SlideTexture);
        h = PlaceHash.Add(h, design.Rivals);
        return h;
    }

    static ulong Add(ulong h, Transform t)
    {
        h = PlaceHash.Add(h, t.LocalPosition);
        h = Add(h, t.LocalRotation);
        return PlaceHash.Add(h, t.LocalScale);
    }

    static ulong Add(ulong h, Quaternion q)
    {
        h = PlaceHash.Add(h, new Vector3(q.X, q.Y, q.Z));
        return PlaceHash.Add(h, q.W);
    }
}

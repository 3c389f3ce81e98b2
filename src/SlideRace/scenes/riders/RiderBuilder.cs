/*
 * Assembles one rider as a tree of game objects: a follower at the top, the rider beneath it, and
 * beneath that the ring, the seated form, the swimming form and the effects. Build makes the
 * pieces with the small material and mesh helpers, attaches them at their RiderChildren places and
 * records them in the RiderParts it returns. The swimming form, speed lines, star, splashes and
 * loose ring start inactive and stay unseen until other code activates them. The motion components
 * added here are linked to each other by the transforms and objects they are given, so those must
 * exist first.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Race;
using SlideRace.Scenes.UI;

namespace SlideRace.Scenes.Riders;

/// <summary>The parts of one rider that the race's components are wired to.</summary>
public sealed class RiderParts
{
    /// <summary>The path follower: carries the motion component and the physics body.</summary>
    public GameObject Follower;
    /// <summary>The rider shifted across the slide (the player's steered object, a rival's racer).</summary>
    public GameObject Rider;
    public GameObject Ring;
    public GameObject StartPlayer;
    public GameObject Char;
    public GameObject Spray;
    public GameObject SpeedLines;
    public GameObject Donut;
    public GameObject EndPlayer;
    /// <summary>
    /// The same object as EndPlayer, which carries the swimming form's Animator.
    /// </summary>
    public GameObject SwimAnim;
    public GameObject Star;
    /// <summary>
    /// The foam burst of a hurdle hit; activating it also sets off the HitWobble on StartPlayer.
    /// </summary>
    public GameObject Cube;
    public GameObject WaterSplash;
    public GameObject DonutFake;
    /// <summary>
    /// Stays null when Build is called with withName false.
    /// </summary>
    public GameObject NameTag;
    /// <summary>
    /// The follower's body; the loose ring in DonutFake has a separate one.
    /// </summary>
    public Rigidbody Body;
}

/// <summary>Builds a rider on its path follower, with the children in the order the race rules expect.</summary>
public static class RiderBuilder
{
    static Material Lit(string name, Color color, float gloss = 0.3f) => new(name) { Color = color, Gloss = gloss };

    /// <summary>
    /// Unlit keeps foam and sparkles at their own colour in any lighting, and double-sided keeps
    /// flat strips such as the wake visible from both faces.
    /// </summary>
    static Material Glow(string name, Color color) => new(name) { Color = color, Shading = ShadingKind.Unlit, DoubleSided = true };

    /// <summary>
    /// The result has no parent yet; position is read relative to whatever the caller attaches it
    /// to.
    /// </summary>
    static GameObject MeshObject(string name, Mesh mesh, Material material, Vector3 position, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        go.SetActive(active);
        return go;
    }

    /// <summary>Builds one rider, its children at the places <see cref="RiderChildren"/> names.</summary>
    public static RiderParts Build(string followerName, string riderName, RiderLook look, float waterLevel, bool withName)
    {
        var parts = new RiderParts();
        var follower = new GameObject(followerName);
        // Kinematic and free of gravity, so the follower goes where code puts it and forces don't
        // move it.
        parts.Body = follower.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        parts.Follower = follower;

        var rider = new GameObject(riderName);
        // The children's heights count from this lift: the shadow at -0.3 ends up 0.05 above the
        // follower's origin.
        rider.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        rider.AddComponent(new SphereCollider { Radius = 0.75f, Center = new Vector3(0, 0.4f, 0) });
        follower.Children.Add(rider);
        parts.Rider = rider;

        // White leaves the stripes, which are vertex colours in the mesh, untinted.
        var ringMaterial = Lit(look.Name + "Ring", Color.White, 0.8f);
        parts.Ring = MeshObject("Ring", RiderMeshes.Ring(look), ringMaterial, Vector3.Zero);
        rider.AddAt(RiderChildren.Ring, parts.Ring);

        // The rider seen on the slide; its wake is hidden at the finish.
        var startPlayer = new GameObject("StartPlayer");
        var character = MeshObject("Char", RiderMeshes.Body(look), Lit(look.Name + "Body", Color.White, 0.25f), new Vector3(0, 0.05f, -0.05f));
        character.AddComponent(new Animator());
        // RiderLean looks up the Animator on this same object in Awake. It is given the rider's
        // transform because steering shifts the rider, while this model's own local X stays put.
        character.AddComponent(new RiderLean { Steered = rider.Transform });
        var shadow = MeshObject("Shadow", Primitives.Cylinder(0.95f, 0.02f, 20), new Material("Shadow") { Color = new Color(0, 0.1f, 0.25f, 0.35f), Shading = ShadingKind.Unlit }, new Vector3(0, -0.3f, 0));
        // Carries no mesh; it fills the Hands place between Shadow and Wake.
        var handWave = new GameObject("Hands");
        // The wake mesh runs from z = 1 back to z = -1.8, so this offset lays it from -0.6 to -3.4
        // behind the rider.
        var wake = MeshObject("Wake", RiderMeshes.Wake(), Glow(look.Name + "Wake", new Color(1, 1, 1, 0.9f)), new Vector3(0, -0.25f, -1.6f));
        wake.AddComponent(new Wobble { Amount = 0.12f, Speed = 9f });
        startPlayer.AddAt(StartPlayerChildren.Char, character);
        startPlayer.AddAt(StartPlayerChildren.Shadow, shadow);
        startPlayer.AddAt(StartPlayerChildren.Hands, handWave);
        startPlayer.AddAt(StartPlayerChildren.Wake, wake);
        rider.AddAt(RiderChildren.StartPlayer, startPlayer);
        parts.StartPlayer = startPlayer;
        parts.Char = character;

        var spray = new GameObject("Spray");
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1 : 1;
            var blob = MeshObject("SprayBlob" + i, Primitives.Sphere(0.35f, 10, 8), Glow(look.Name + "Spray" + i, new Color(0.9f, 0.97f, 1f, 0.6f)), new Vector3(0.85f * side, -0.1f, -0.5f));
            blob.Transform.LocalScale = new Vector3(1f, 0.6f, 1.6f);
            // Speeds of 11 and 12 let the two blobs drift out of step instead of pulsing as one.
            blob.AddComponent(new Wobble { Amount = 0.18f, Speed = 11f + i });
            spray.Children.Add(blob);
        }
        rider.AddAt(RiderChildren.Spray, spray);
        parts.Spray = spray;

        var speedLines = new GameObject("SpeedLines");
        for (int i = 0; i < 4; i++)
        {
            // Centres the four lines on the rider: x is -0.825, -0.275, 0.275 and 0.825, while the
            // height alternates between 0.6 and 0.95.
            float x = (i - 1.5f) * 0.55f;
            var line = MeshObject("Line" + i, Primitives.Box(new Vector3(0.05f, 0.05f, 2.4f)), Glow(look.Name + "Line" + i, new Color(0.75f, 0.95f, 1f, 0.5f)), new Vector3(x, 0.6f + (i % 2) * 0.35f, -2.2f));
            speedLines.Children.Add(line);
        }
        speedLines.SetActive(false);
        rider.AddAt(RiderChildren.SpeedLines, speedLines);
        parts.SpeedLines = speedLines;

        // Only a collider; the ring that is seen is the Ring child.
        var donut = new GameObject("donut");
        donut.AddComponent(new SphereCollider { Radius = 0.5f });
        rider.AddAt(RiderChildren.Donut, donut);
        parts.Donut = donut;

        var endPlayer = MeshObject("EndPlayer", RiderMeshes.Swimmer(look), Lit(look.Name + "Swimmer", Color.White, 0.3f), new Vector3(0, -0.2f, 0), active: false);
        endPlayer.Children.Add(MeshObject("SwimRing", RiderMeshes.Ring(look), Lit(look.Name + "SwimRing", Color.White, 0.8f), new Vector3(0, 0.05f, 0)));
        var leftArm = MeshObject("LeftArm", Primitives.Capsule(0.08f, 0.55f, 8, 3), Lit(look.Name + "Arm", look.Skin), new Vector3(-0.45f, 0.2f, 0));
        var rightArm = MeshObject("RightArm", Primitives.Capsule(0.08f, 0.55f, 8, 3), Lit(look.Name + "Arm", look.Skin), new Vector3(0.45f, 0.2f, 0));
        endPlayer.With(leftArm, rightArm);
        // SwimMotion does nothing while this Animator is disabled, so activating the swimmer alone
        // shows it without movement; the Animator must be enabled too.
        endPlayer.AddComponent(new Animator { Enabled = false });
        endPlayer.AddComponent(new SwimMotion { LeftArm = leftArm.Transform, RightArm = rightArm.Transform });
        rider.AddAt(RiderChildren.EndPlayer, endPlayer);
        parts.EndPlayer = endPlayer;
        parts.SwimAnim = endPlayer;

        var star = MeshObject("Star", Primitives.Sphere(0.22f, 12, 8), Glow("Sparkle", Color.FromHex(0xFFE066)), new Vector3(0, 1.9f, 0), active: false);
        for (int i = 0; i < 5; i++)
        {
            // Rays stand 72 degrees apart, clockwise from straight up: ray 0 sits at (0, 0.45).
            float a = i * MathF.Tau / 5;
            star.Children.Add(MeshObject("Ray" + i, Primitives.Box(new Vector3(0.09f, 0.5f, 0.09f)), Glow("SparkleRay", Color.FromHex(0xFFF3B0)),
                new Vector3(MathF.Sin(a) * 0.45f, MathF.Cos(a) * 0.45f, 0)));
            // Turning by -a points the ray's long side outward. GetChild(i) finds the ray just
            // added only because the rays are the star's first children; a child added before this
            // loop would be turned in its place.
            star.Transform.GetChild(i).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
        }
        // A burst of golden drops thrown out as the sparkle grows.
        for (int i = 0; i < 8; i++)
        {
            // The half step puts the first drop at 22.5 degrees. The drops lie on an oval 1.1 wide
            // and 0.8 high to each side, centred 0.2 up.
            float a = (i + 0.5f) * MathF.Tau / 8;
            star.Children.Add(MeshObject("Drop" + i, Primitives.Sphere(0.12f, 8, 6), Glow("SparkleDrop", Color.FromHex(0xFFD23A)),
                new Vector3(MathF.Sin(a) * 1.1f, MathF.Cos(a) * 0.8f + 0.2f, 0)));
        }
        star.AddComponent(new BurstEffect { DurationSeconds = 0.8f, StartScale = 0.3f, EndScale = 1.6f }).Prepare();
        rider.AddAt(RiderChildren.Star, star);
        parts.Star = star;

        // A hurdle hit throws up a splash of foam round the rider, who wobbles with the knock.
        var cube = new GameObject("Cube");
        cube.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        // One material shared by the ten blobs and the foam ring, so a change to it shows on them
        // all.
        var foam = Glow(look.Name + "Bonk", new Color(0.92f, 0.98f, 1f, 0.8f));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            // Even blobs are large and far out, odd ones small and nearer, and heights cycle
            // through 0.25, 0.6 and 0.95, which breaks up the circle.
            float r = i % 2 == 0 ? 1.3f : 1.0f;
            var drop = MeshObject("Foam" + i, Primitives.Sphere(i % 2 == 0 ? 0.32f : 0.22f, 10, 8), foam,
                new Vector3(MathF.Sin(a) * r, 0.25f + (i % 3) * 0.35f, MathF.Cos(a) * r));
            cube.Children.Add(drop);
        }
        cube.Children.Add(MeshObject("FoamRing", Primitives.Torus(1.2f, 0.12f, 24, 6), foam, Vector3.Zero));
        // Half as long as HitWobble's default 0.7 seconds. The wobble runs on its own timer, so it
        // carries on after the foam is gone.
        cube.AddComponent(new BurstEffect { DurationSeconds = 0.35f, StartScale = 0.6f, EndScale = 1.9f, RealTime = false }).Prepare();
        cube.SetActive(false);
        rider.AddAt(RiderChildren.Cube, cube);
        parts.Cube = cube;
        // Belongs on StartPlayer, which rests at zero, because HitWobble overwrites local position
        // and rotation. On the rider it would wipe out the lift and the steering, and on Char it
        // would fight RiderLean over the rotation.
        startPlayer.AddComponent(new HitWobble { Splash = cube });

        var splash = new GameObject("WaterSplash");
        splash.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var drop = MeshObject("Drop" + i, Primitives.Cone(0.35f, 1.6f, 10), Glow(look.Name + "Drop" + i, new Color(0.88f, 0.97f, 1f, 0.85f)),
                new Vector3(MathF.Sin(a) * 0.9f, 0.6f, MathF.Cos(a) * 0.9f));
            // Splits a 25 degree tilt by direction so the cones lean outward: at a = 0 it is all
            // pitch, a quarter turn later all roll.
            drop.Transform.LocalRotation = Mathx.Euler(MathF.Cos(a) * 25f, 0, -MathF.Sin(a) * 25f);
            splash.Children.Add(drop);
        }
        splash.Children.Add(MeshObject("Foam", Primitives.Cylinder(1.5f, 0.1f, 24), Glow(look.Name + "Foam", new Color(1, 1, 1, 0.8f)), Vector3.Zero));
        splash.AddComponent(new BurstEffect { DurationSeconds = 1.6f, StartScale = 0.4f, EndScale = 1.8f }).Prepare();
        splash.SetActive(false);
        rider.AddAt(RiderChildren.WaterSplash, splash);
        parts.WaterSplash = splash;

        var donutFake = MeshObject("donutfake", RiderMeshes.Ring(look), Lit(look.Name + "LooseRing", Color.White, 0.8f), new Vector3(0, 0.2f, 0), active: false);
        // The floor lies 0.1 above the water, so a water level of 2 gives 2.1.
        donutFake.AddComponent(new Rigidbody { IsKinematic = true, FloorY = waterLevel + 0.1f, Drag = 0.6f });
        rider.AddAt(RiderChildren.DonutFake, donutFake);
        parts.DonutFake = donutFake;

        // The tag is added last, so leaving it out shifts no other child.
        if (withName)
        {
            var nameTag = new GameObject("NameTag");
            nameTag.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
            nameTag.AddComponent(new TextMesh { Text = "", CharacterSize = 0.55f, Color = Color.White, BackgroundColor = new Color(0.05f, 0.15f, 0.35f, 0.55f) });
            rider.AddAt(RiderChildren.NameTag, nameTag);
            parts.NameTag = nameTag;
        }
        return parts;
    }
}

using System.Numerics;
using SlideRace.Cameras;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Profile;
using SlideRace.Race;
using SlideRace.Rivals;
using SlideRace.Scenes.Content;
using SlideRace.Scenes.Ghosts;
using SlideRace.Scenes.Riders;
using SlideRace.Scenes.UI;
using SlideRace.Scenes.World;
using SlideRace.State;

namespace SlideRace.Scenes.Race;

/// <summary>"PlayScene": the slide, the level groups, three riders, the race cameras, the race screen and its controller.</summary>
public static class PlayScene
{
    public const string Name = "PlayScene";

    /// <summary>Sideways place of the two rivals' paths across the slide.</summary>
    public const float RivalLane = 2.2f;

    public static void Build(GameHost host, GameAssets assets, GameOptions options)
    {
        host.Add(new GameObject("PlayerInfo") { Components = { new PlayerInfo { avatarsList = assets.Avatars } } });
        host.Add(MusicPlayer.Create());

        var world = SlideWorldBuilder.Build(host, assets.Slide, options.Levels);
        var course = world.Course;
        float waterLevel = world.WaterLevel;

        var controllerObject = new GameObject("GameController");
        var controller = new CONTROLLER();
        var screen = RaceScreen.Build(controller, assets.Slide.CoinFace);

        var player = RiderBuilder.Build("PlayerRoot", "Player", RiderLook.Player, waterLevel, withName: false);
        // The player sets off at cruise speed; the rivals ramp up from their level's start speeds.
        player.Follower.AddComponent(new SplineAnimator { Enabled = false, speed = SplineAnimator.CruiseSpeed });
        Place(player.Follower, course, 0, 0);

        // The level's row; a level outside the table is built as its nearest row.
        var design = options.Levels[Math.Clamp(CrossSceneState.LevelNo, 1, options.Levels.Count) - 1];
        var rival1 = BuildRival("PlayerAI", "Rival1", RiderLook.Rival1, world, design, waterLevel, -RivalLane, second: false);
        var rival2 = BuildRival("PlayerAI1", "Rival2", RiderLook.Rival2, world, design, waterLevel, RivalLane, second: true);
        rival2.Follower.SetActive(false);

        // Every rider's name marker above its head, on a canvas beneath the race screen so panels cover it.
        var markerCanvas = UiKit.ScreenCanvas("MarkerCanvas", sortOrder: -1);
        MarkerAnchor(player, PlayerMarkerHeight).AddComponent(new mapObjFound { fontsize = 60, newcolor = Theme.Accent });
        // The rivals' badges carry their number, so they differ by more than their colour.
        RivalMarker(rival1, new mapObjFound1 { fontsize = RivalNameSize, newcolor = Rival1Colour, badge = "1" });
        RivalMarker(rival2, new mapObjFound2 { fontsize = RivalNameSize, newcolor = Rival2Colour, badge = "2" });

        var sounds = new GameObject("RaceSounds");
        var coinSource = sounds.AddComponent(new AudioSource { Clip = SoundBank.Coin });
        var splashObject = new GameObject("SplashSound");
        var splashSource = splashObject.AddComponent(new AudioSource { Clip = SoundBank.Splash });
        sounds.Children.Add(splashObject);
        var effectObject = new GameObject("EffectSound");
        var effectSource = effectObject.AddComponent(new AudioSource());
        sounds.Children.Add(effectObject);

        var cams = BuildCameras(player, course, world);

        var rules = new playerC
        {
            healthBar = screen.HealthBar,
            CoinCatchSound = coinSource,
            LevelCompleteSound = splashSource,
            Star = player.Star,
            Cube = player.Cube,
            Player = player.Rider,
            StartPlayer = player.StartPlayer,
            EndPlayer = player.EndPlayer,
            donutfake = player.DonutFake,
            swimAnim = player.SwimAnim,
            WaterSplash = player.WaterSplash,
            EndCam = cams.End,
            EndCamFreeze = cams.End.GetComponent<freezrotation>(),
            EndCamFollow = cams.End.GetComponent<CameraControllerNew>(),
            Canvas = screen.Canvas,
        };
        player.Rider.AddComponent(rules);
        AddCoinFlight(markerCanvas, screen, player, assets.Slide.CoinFace);
        AddArrivalCallout(markerCanvas, player, rival1, rival2);
        player.Rider.AddComponent(new ContactSounds { Hurdle = SoundBank.Hurdle, Boost = SoundBank.Boost, Source = effectSource });
        screen.CoinLabel.GameObject.AddComponent(new CoinCounter { Rules = rules, Label = screen.CoinLabel });

        var fountains = BuildFountains(world);
        var floatingRing = BuildFloatingRing(world);

        controller.CountingNo = screen.CountingNo;
        controller.LevelFailPanel = screen.LevelFailPanel;
        controller.LevelCompletePanel = screen.LevelCompletePanel;
        screen.WinSummary.Controller = controller;
        screen.FailSummary.Controller = controller;
        controller.PausePanel = screen.PausePanel;
        controller.GameLevels = world.GameLevels;
        controller.cam = new[] { cams.Near, cams.Far };
        controller.Env = world.Env;
        controller.PlayerRoot = player.Follower;
        controller.Player = player.Rider;
        controller.Char = player.Char;
        controller.Pool = world.Pool;
        controller.control = screen.Control;
        controller.controlbtns = screen.ControlButtons;
        controller.PlayerAI = rival1.Follower;
        controller.PlayerAI1 = rival2.Follower;
        controller.PlayerMotion = player.Follower.GetComponent<SplineAnimator>();
        controller.AIMotion = rival1.Follower.GetComponent<SplineAnimator1>();
        controller.AI1Motion = rival2.Follower.GetComponent<SplineAnimator3>();
        controller.AIWater = fountains;
        controller.adpanel = screen.AdPanel;
        controller.AI2 = rival2.Follower;
        controller.AI2Com = screen.AI2Com;
        controller.AI2Fail = screen.AI2Fail;
        controller.Slidetex = assets.Slide.Slidetex;
        controller.SlideMaterial = assets.Slide.SlideMaterial;
        controller.SlideTextureOfLevel = options.Levels.Select(level => level.SlideTexture).ToArray();
        controller.RivalsOfLevel = options.Levels.Select(level => level.Rivals).ToArray();
        controller.lvltext = screen.LevelLabel;
        controller.SetNameLabels(screen.NameLabels);
        controller.textmesh = rival1.NameTag;
        controller.textmesh1 = rival2.NameTag;
        controllerObject.AddComponent(controller);
        // The player's best run of the level, raced again; without a folder for ghosts there is none.
        var ghost = options.GhostFolder != null ? GhostBuilder.Build(controller, world.MainPath.GetComponent<SplinePath>(), design, waterLevel, options.GhostFolder) : null;

        var avatars = new GameObject("AvatarDisplay");
        var playerPictures = avatars.AddComponent(new MatchMakerPlayerUI1 { avatarImg = screen.Pictures[0], avatarImg1 = screen.Pictures[1], nameTxt = screen.PlayerHudName });
        avatars.AddComponent(new PlayerUI
        {
            thisPlayerUI = playerPictures,
            profileImg1 = screen.Pictures[2],
            profileImg2 = screen.Pictures[3],
            profileImg3 = screen.Pictures[4],
            profileImg4 = screen.Pictures[5],
            avatarsList = assets.Avatars,
        });

        var standings = new GameObject("StandingsLine");
        standings.Transform.Position = course.PointAt(course.FinishP, 0, 1.5f);
        standings.Transform.Rotation = course.RotationAt(course.FinishP);
        standings.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(14, 8, 1.2f) });
        standings.AddComponent(new defineposition
        {
            Positions = screen.Positions,
            charater = new[] { player.Donut, rival1.Donut, rival2.Donut },
        });

        var winSound = screen.LevelCompletePanel.AddComponent(new AudioSource());
        screen.LevelCompletePanel.AddComponent(new PlayOnShow { Clip = SoundBank.Win });
        screen.LevelFailPanel.AddComponent(new AudioSource());
        screen.LevelFailPanel.AddComponent(new PlayOnShow { Clip = SoundBank.Lose });

        controllerObject.AddComponent(new ActivityMirror { Watched = new[] { screen.LevelCompletePanel, screen.LevelFailPanel }, Target = cams.Spin });
        controllerObject.AddComponent(new SlideRace.Autopilot.RaceAutopilot
        {
            Enabled = options.Autoplay,
            Controller = controller,
            Rider = player.Rider,
            Follower = player.Follower,
            LeftButton = screen.LeftButton,
            RightButton = screen.RightButton,
        });

        screen.ControlButtons.AddComponent(new SteeringButtonShade
        {
            Rider = player.Rider,
            LeftButton = screen.LeftButton.GetComponent<UIImage>(),
            RightButton = screen.RightButton.GetComponent<UIImage>(),
        });

        foreach (var root in new[] { controllerObject, player.Follower, rival1.Follower, rival2.Follower, sounds, cams.Near, cams.Far, cams.End, cams.Spin, fountains, floatingRing, avatars, standings, markerCanvas, screen.Canvas })
            host.Add(root);
        if (ghost != null)
        {
            host.Add(ghost.Follower);
            host.Add(ghost.Holder);
        }
    }

    /// <summary>Letter height of the rivals' names, in reference pixels, on the marker and on the floating name alike.</summary>
    public const int RivalNameSize = 50;
    public static readonly Color Rival1Colour = Color.FromHex(0xC3B5FF);
    public static readonly Color Rival2Colour = Color.FromHex(0x8CF5A8);

    /// <summary>Coins that fly from the rider into the coin bar, on the marker canvas beneath the bar.</summary>
    static void AddCoinFlight(GameObject canvas, RaceScreen screen, RiderParts player, Picture coinFace)
    {
        var coins = new UIRect[6];
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = UiKit.ImageOf("FlyingCoin" + i, new UIRect { ScreenPositioned = true, SizeDelta = new Vector2(84, 84) }, coinFace);
            coin.GetComponent<UIImage>().RaycastTarget = false;
            coins[i] = coin.GetComponent<UIRect>();
            canvas.Children.Add(coin.Inactive());
        }
        canvas.AddComponent(new CoinFlight { Rules = player.Rider.GetComponent<playerC>(), Rider = player.Rider, Target = screen.CoinIcon, Coins = coins });
    }

    /// <summary>The big "1st / 2nd / 3rd" as each rider crosses the line.</summary>
    static void AddArrivalCallout(GameObject canvas, RiderParts player, RiderParts rival1, RiderParts rival2)
    {
        // High on the screen, clear of the riders' name markers in the end camera's view; in a landscape window just
        // below the strip of coin bar and buttons along the top.
        var label = UiKit.Title("ArrivalCallout", "", UiKit.Top(-400, 1040, 200).InLandscape(UiKit.Top(-250, 1040, 200)), 120, Theme.Accent);
        canvas.Children.Add(label);
        canvas.AddComponent(new ArrivalCallout
        {
            Donuts = new[] { player.Donut, rival1.Donut, rival2.Donut },
            Colours = new[] { Theme.Accent, Rival1Colour, Rival2Colour },
            Label = label.GetComponent<UIText>(),
        });
    }

    /// <summary>A point above the rider's head for its name marker.</summary>
    // Just above the player's head (its top is at about 1.5): the chase camera is close, so a higher label
    // would float among the riders ahead.
    const float PlayerMarkerHeight = 1.75f;

    static GameObject MarkerAnchor(RiderParts rider, float height = 2.3f)
    {
        var anchor = new GameObject(rider.Rider.Name + "Marker");
        anchor.Transform.LocalPosition = rider.NameTag?.Transform.LocalPosition ?? new Vector3(0, height, 0);
        rider.Rider.Children.Add(anchor);
        return anchor;
    }

    /// <summary>
    /// A rival's marker sits where its floating 3D name is and the name takes the marker's look, but only the marker
    /// is drawn: the 3D name moves between ticks with the rider while the marker moves with the ticks, and the two
    /// drawn together showed every name twice. The marker has an object of its own because the finish hides the
    /// 3D name.
    /// </summary>
    static void RivalMarker(RiderParts rival, RiderMarker marker)
    {
        MarkerAnchor(rival).AddComponent(marker);
        var name = rival.NameTag.GetComponent<TextMesh>();
        name.Enabled = false;
        name.Color = marker.newcolor;
        name.FontSize = marker.fontsize;
        name.OutlineColor = RiderMarker.OutlineTint;
        name.BackgroundColor = Color.Clear;
    }

    static void Place(GameObject follower, SlideCourse course, float p, float lateral)
    {
        follower.Transform.Position = course.PointAt(p, lateral, 0);
        follower.Transform.Rotation = course.RotationAt(p);
    }

    static RiderParts BuildRival(string followerName, string riderName, RiderLook look, SlideWorld world, LevelDesign design, float waterLevel, float lateral, bool second)
    {
        var rival = RiderBuilder.Build(followerName, riderName, look, waterLevel, withName: true);
        if (second)
            rival.Follower.AddComponent(new SplineAnimator3 { Enabled = false, paths = world.Paths1, speed = design.Rival2StartSpeed });
        else
            rival.Follower.AddComponent(new SplineAnimator1 { Enabled = false, paths = world.Paths, speed = design.Rival1StartSpeed });
        // The level's path measures itself with the scene, not in the tick the rival sets off (a quarter of a megabyte).
        var paths = second ? world.Paths1 : world.Paths;
        var path = design.Level >= 1 && design.Level <= paths.Length ? paths[design.Level - 1].GetComponent<SplinePath>() : null;
        _ = path?.Length;
        // The rival waits at its head start, where its path begins.
        Place(rival.Follower, world.Course, second ? design.Rival2Lead : design.Rival1Lead, lateral);
        if (path != null) rival.Follower.Transform.Position = path.PositionAt(0);
        // The racer is the ring: its mesh goes at the finish while the rider model stays until the swim.
        rival.Ring.AddComponent(new SphereCollider { Radius = 0.7f });
        rival.Ring.AddComponent(new AIPlayer
        {
            StartPlayer = rival.StartPlayer,
            EndPlayer = rival.EndPlayer,
            donutfake = rival.DonutFake,
            swimAnim = rival.SwimAnim,
            WaterSplash = rival.WaterSplash,
            namebox = rival.NameTag,
        });
        // A rival passing the chase camera fades instead of filling the lower screen.
        rival.Rider.AddComponent(new CloseFade());
        return rival;
    }

    sealed record RaceCameras(GameObject Near, GameObject Far, GameObject End, GameObject Spin);

    static RaceCameras BuildCameras(RiderParts player, SlideCourse course, SlideWorld world)
    {
        var motion = player.Follower.GetComponent<SplineAnimator>();
        var clearance = new SlideClearance(course, () => SplinePath.WrapParameter(motion.passedTime + motion.offSet, motion.wrapMode));
        GameObject Chase(string name, Vector3 offset, float fov)
        {
            var go = new GameObject(name) { Tag = "MainCamera" };
            go.AddComponent(new Camera { FieldOfView = fov, NearClip = 0.2f, FarClip = 1600, BackgroundColor = Color.FromHex(0x9ED8FF) });
            go.AddComponent(new SmoothFollowCamera
            {
                // Following the rider rather than the path keeps it in view at the edges of the band.
                target = player.Rider,
                offset = offset,
                heightDamping = 5f,
                targetRigidbody = player.Body,
                rotationSnapTime = 0.22f,
                distanceSnapTime = 0.6f,
                distanceMultiplier = 0.03f,
                clearance = clearance,
            });
            go.AddComponent(new BoostRush { Motion = motion, SpeedLines = player.SpeedLines });
            var start = course.PointAt(0, 0, 0);
            var back = Vector3.Transform(new Vector3(0, offset.Y, -offset.Z), course.RotationAt(0));
            go.Transform.Position = start + back;
            go.Transform.LookAt(start);
            return go;
        }

        var near = Chase("ChaseCamera", new Vector3(0, 3.6f, 8.5f), 62);
        var far = Chase("FarCamera", new Vector3(0, 8f, 17f), 58);
        far.SetActive(false);

        // Every race camera is a main camera: the one with the highest depth that is active is on screen.
        var end = new GameObject("EndCam") { Tag = "MainCamera" };
        end.AddComponent(new Camera { FieldOfView = 55, Depth = 10, FarClip = 1600, BackgroundColor = Color.FromHex(0x9ED8FF) });
        var tangent = course.TangentAt(course.FinishP);
        var forward = Vector3.Normalize(new Vector3(tangent.X, 0, tangent.Z));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        // Ahead of the rider inside the slide, looking back as it comes through the finish arch and down into the
        // pool: neither the walls nor the arch's banner stand between them.
        var offsetEnd = forward * 10f + right * 2.5f + new Vector3(0, 3f, 0);
        var endFollower = end.AddComponent(new CameraControllerNew { _Target = player.Rider, _PositionOffset = offsetEnd, _PositionLerpMod = 0.06f, _RotationOffset = new Vector3(0, 0.6f, 0), _RotationLerpMod = 1f });
        // The finish switches the end camera on after the late steps, just before drawing.
        player.Rider.AddComponent(new EndCameraStandby { Follower = endFollower });
        end.AddComponent(new freezrotation());
        end.Transform.Position = course.PointAt(course.FinishP, 0, 0) + offsetEnd;
        end.SetActive(false);

        var poolCentre = world.StartPos.Transform.Position;
        var spin = new GameObject("SpinCameraPivot");
        spin.Transform.Position = poolCentre;
        spin.AddComponent(new camerarotator { speed = 12f });
        var spinCam = new GameObject("SpinCamera") { Tag = "MainCamera" };
        spinCam.AddComponent(new Camera { FieldOfView = 55, Depth = 20, FarClip = 1600, BackgroundColor = Color.FromHex(0x9ED8FF) });
        spinCam.Transform.LocalPosition = new Vector3(0, 14, -26);
        spin.Children.Add(spinCam);
        spinCam.Transform.LookAt(poolCentre + new Vector3(0, 1, 0));
        spin.SetActive(false);
        return new RaceCameras(near, far, end, spin);
    }

    /// <summary>A swim ring drifting round the pool on a path of its own, carried along with the pool.</summary>
    static GameObject BuildFloatingRing(SlideWorld world)
    {
        var pathObject = new GameObject("FloatingRingPath");
        var path = pathObject.AddComponent(new SplinePath { RotationMode = SplineRotationMode.Tangent });
        world.Pool.Children.Add(pathObject);
        var centre = world.StartPos.Transform.Position;
        const int nodes = 12;
        for (int i = 0; i <= nodes; i++)
        {
            float a = i * MathF.Tau / nodes;
            var worldPoint = new Vector3(centre.X + MathF.Sin(a) * 11f, world.WaterLevel + 0.1f, centre.Z + MathF.Cos(a) * 8f);
            path.AddNode(world.Pool.Transform.InverseTransformPoint(worldPoint));
        }
        var ring = new GameObject("DriftingRing");
        ring.AddComponent(new MeshRenderer { Mesh = RiderMeshes.Ring(RiderLook.Rival2), Material = new Material("DriftingRing") { Gloss = 0.8f } });
        ring.AddComponent(new SplineAnimator2 { spline = path, speed = 0.012f, wrapMode = WrapMode.Loop });
        ring.Transform.Position = path.PositionAt(0);
        return ring;
    }

    static GameObject BuildFountains(SlideWorld world)
    {
        var fountains = new GameObject("AIWater");
        var centre = world.StartPos.Transform.Position;
        var material = new Material("Fountain") { Color = new Color(0.85f, 0.96f, 1f, 0.75f), Shading = ShadingKind.Unlit };
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4 + 0.4f;
            var jet = new GameObject("Jet" + i);
            jet.Transform.Position = new Vector3(centre.X + MathF.Sin(a) * 9f, world.WaterLevel + 1.6f, centre.Z + MathF.Cos(a) * 9f);
            jet.AddComponent(new MeshRenderer { Mesh = Primitives.Cone(0.6f, 3.2f, 12), Material = material });
            jet.AddComponent(new Wobble { Amount = 0.12f, Speed = 7f + i });
            fountains.Children.Add(jet);
        }
        fountains.SetActive(false);
        return fountains;
    }
}

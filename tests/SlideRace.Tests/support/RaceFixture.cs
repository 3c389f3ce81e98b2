/*
 * Builds a whole race scene in memory, then hands it to a test host in one go. The constructor
 * wires every object and component together and records the top-level ones in a list, without
 * touching the host's scene. Open sets the level and the profile names, then adds the recorded
 * objects in the order they were made. Begin calls Open and runs one frame, and BeginRacing calls
 * Begin and runs out the countdown, so a test calls just one of the three, once. Anything a start
 * step should see has to be changed between construction and that call. Afterwards a test acts
 * through PressButton and the Enters methods, and reads results from the exposed objects.
 */
using System.Numerics;
using SlideRace.Cameras;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Profile;
using SlideRace.Race;
using SlideRace.Rivals;
using SlideRace.State;

namespace SlideRace.Tests;

/// <summary>
/// The smallest race scene the race rules need: the controller with a stand-in for each of its references,
/// the player's path follower and rider with its contact rules, one rival racer, the main path, and buttons
/// that hand their names to the controller. Build it, adjust what the scene editor would, then open it.
/// </summary>
public sealed class RaceFixture
{
    /// <summary>
    /// Each name serves twice: as the name of a button object, by which PressButton finds it, and
    /// as the text that button hands to the controller's OnUiButtons.
    /// </summary>
    public static readonly string[] ButtonNames = { "Restart", "MainScene", "Pause", "Resume", "Next", "Levels" };

    /// <summary>
    /// The top-level objects in creation order, which is also the order Open adds them in. Children
    /// are left out because they reach the host with their parent; an object that is neither here
    /// nor under one of these never enters the scene.
    /// </summary>
    readonly List<GameObject> roots = new();

    /// <summary>
    /// The level is just stored here and takes effect in Open. The order of the statements matters:
    /// the player's rules, the rivals and the controller take references to objects built above
    /// them.
    /// </summary>
    public RaceFixture(TestHost test, int level = 1)
    {
        Test = test;
        Level = level;

        MainPath = Root(new GameObject("MainPath") { Tag = "MainPath" });
        // Three nodes make a straight descent along z: 5 down for every 40 forward, so 10 down
        // over 80 in all. The player starts at its first node.
        Path = MainPath.AddComponent(new SplinePath());
        Path.AddNode(new Vector3(0, 0, 0));
        Path.AddNode(new Vector3(0, -5, 40));
        Path.AddNode(new Vector3(0, -10, 80));

        // Named Count0 to Count3 and all hidden, so any that is active later was switched on after
        // the scene was built.
        CountingNo = Many("Count", 4, active: false);
        // One empty object per level design, so the array grows with the game's own list of levels
        // and needs no change here when a level is added.
        GameLevels = Many("Level", SlideRace.Scenes.World.LevelDesign.All.Count, active: false);
        Cam = new[] { Root(new GameObject("Cam0") { Components = { new Camera() } }), Inactive(Root(new GameObject("Cam1") { Components = { new Camera() } })) };
        Env = Many("Env", 6, active: false);
        // Environments 0 and 3 begin visible and the other four hidden, which gives a test both
        // states to tell apart when the level's environment is chosen.
        Env[0].SetActive(true);
        Env[3].SetActive(true);

        LevelFailPanel = Inactive(Root(new GameObject("LevelFailPanel")));
        LevelCompletePanel = Inactive(Root(new GameObject("LevelCompletePanel")));
        PausePanel = Inactive(Root(new GameObject("PausePanel")));
        AdPanel = Inactive(Root(new GameObject("adpanel")));
        ControlButtons = new GameObject("controlbtns");
        // The buttons' own flag stays active; they are hidden through this parent. Showing the
        // parent is therefore enough to show them.
        Control = Inactive(Root(new GameObject("control") { Children = { ControlButtons } }));

        // The player: path follower, rider (children 0 to 3 as the finish rule needs), ring, character model.
        Body = new GameObject("Body") { Components = { new MeshRenderer() } };
        DonutFake = Inactive(new GameObject("donutfake") { Components = { new Rigidbody() } });
        DonutFake.Transform.LocalPosition = new Vector3(0, 1, 0);
        Char = new GameObject("Char") { Components = { new Animator() } };
        // The child order is part of the contract: Body, Shadow, Splash and Trail hold indices 0
        // to 3, and the fake ring and the character follow at 4 and 5. A new child belongs at the
        // end, or the indices shift.
        Player = new GameObject("Player")
        {
            Children = { Body, new GameObject("Shadow"), new GameObject("Splash"), Inactive(new GameObject("Trail")), DonutFake, Char },
            Components = { new SphereCollider { Radius = 0.5f } },
        };
        // Starts disabled, so the player stands still until something enables it. No spline is
        // assigned here, unlike the two rival followers below, which are given Path directly.
        PlayerMotion = new SplineAnimator { Enabled = false };
        PlayerBody = new Rigidbody();
        // The follower and the rigid body sit on the root, while the collider and the contact
        // rules sit on the child Player. Moving the root carries the rider along.
        PlayerRoot = Root(new GameObject("PlayerRoot") { Children = { Player }, Components = { PlayerMotion, PlayerBody } });

        StartPlayer = Root(new GameObject("StartPlayer") { Children = { new GameObject("S0"), new GameObject("S1"), new GameObject("S2"), new GameObject("S3") } });
        EndPlayer = Inactive(Root(new GameObject("EndPlayer")));
        SwimAnim = Root(new GameObject("swimAnim") { Components = { new Animator { Enabled = false } } });
        WaterSplash = Inactive(Root(new GameObject("WaterSplash")));
        Star = Inactive(Root(new GameObject("Star")));
        Cube = Inactive(Root(new GameObject("Cube")));
        // Follows the rider from 3 above and 6 behind along z. It is kept in a variable because
        // the contact rules need the same component that sits on the end camera.
        EndFollower = new CameraControllerNew { _Target = Player, _PositionOffset = new Vector3(0, 3, -6) };
        EndCam = Inactive(Root(new GameObject("EndCam") { Components = { new Camera(), new freezrotation(), EndFollower } }));
        CanvasRoot = Root(new GameObject("Canvas"));
        // Eleven placeholders, Hud0 to Hud10, so child indices up to 10 exist on the canvas.
        for (int i = 0; i < 11; i++) CanvasRoot.Children.Add(new GameObject("Hud" + i));
        // Starts empty, so any fill a test reads was put there by the running scene.
        HealthBar = new UIImage { FillMethod = FillMethod.Horizontal, FillAmount = 0f };
        // The samples are all zero, so the clip is silent while the source still has something to
        // play.
        CoinSound = new AudioSource { Clip = new AudioClip("coin", new float[441]) };
        CompleteSound = new AudioSource { Clip = new AudioClip("complete", new float[441]) };
        Root(new GameObject("HealthBar") { Components = { HealthBar, CoinSound, CompleteSound } });
        Rules = new playerC
        {
            healthBar = HealthBar,
            CoinCatchSound = CoinSound,
            LevelCompleteSound = CompleteSound,
            Star = Star,
            Cube = Cube,
            Player = Player,
            StartPlayer = StartPlayer,
            EndPlayer = EndPlayer,
            donutfake = DonutFake,
            swimAnim = SwimAnim,
            WaterSplash = WaterSplash,
            EndCam = EndCam,
            EndCamFreeze = EndCam.GetComponent<freezrotation>(),
            EndCamFollow = EndFollower,
            Canvas = CanvasRoot,
        };
        // Added after the player was built because the rules hold a reference to the player
        // itself, and to the end camera, which in turn follows the player.
        Player.AddComponent(Rules);

        // The first rival: path follower with its racer; the second rival's follower without one.
        RivalStartPlayer = new GameObject("RivalStart");
        RivalEndPlayer = Inactive(new GameObject("RivalEnd"));
        RivalDonut = Inactive(new GameObject("RivalDonut") { Components = { new Rigidbody() } });
        RivalSwim = new GameObject("RivalSwim") { Components = { new Animator { Enabled = false } } };
        RivalSplash = Inactive(new GameObject("RivalSplash"));
        RivalNamebox = new GameObject("namebox");
        RivalRacer = new AIPlayer
        {
            StartPlayer = RivalStartPlayer,
            EndPlayer = RivalEndPlayer,
            donutfake = RivalDonut,
            swimAnim = RivalSwim,
            WaterSplash = RivalSplash,
            namebox = RivalNamebox,
        };
        // Lies under PlayerAI and is not a root of its own, so its world position follows that
        // parent. RivalEnters relies on this to find the rider.
        Rival = new GameObject("Rival")
        {
            Children = { RivalStartPlayer, RivalEndPlayer, RivalDonut, RivalSwim, RivalSplash, RivalNamebox },
            Components = { RivalRacer, new MeshRenderer(), new SphereCollider { Radius = 0.5f } },
        };
        // Both rival followers share the player's path but have offsets of their own, 0.5 and 0.6.
        // They start disabled like the player's.
        RivalMotion = new SplineAnimator1 { Enabled = false, spline = Path, offSet = 0.5f };
        PlayerAI = Root(new GameObject("PlayerAI") { Children = { Rival }, Components = { RivalMotion, new Rigidbody() } });
        Rival2Motion = new SplineAnimator3 { Enabled = false, spline = Path, offSet = 0.6f };
        PlayerAI1 = Root(new GameObject("PlayerAI1") { Components = { Rival2Motion, new Rigidbody() } });
        // Apart from the player, so a volume put on one rider touches no other.
        PlayerAI.Transform.Position = new Vector3(20, 0, 0);
        PlayerAI1.Transform.Position = new Vector3(-20, 0, 0);
        AIWater = Inactive(Root(new GameObject("AIWater")));
        AI2 = Inactive(Root(new GameObject("AI2")));
        AI2Com = Inactive(Root(new GameObject("AI2Com")));
        AI2Fail = Inactive(Root(new GameObject("AI2Fail")));

        Pool = Root(new GameObject("Pool"));
        StartPos = Root(new GameObject("StartPos"));
        // Beyond the path's last node at (0, -10, 80): 4 to the side, 2 lower and 10 further on.
        // With the turn below, a rider placed here differs from one at the end of the path in both
        // position and rotation.
        StartPos.Transform.Position = new Vector3(4, -12, 90);
        StartPos.Transform.Rotation = Mathx.Euler(0, 30, 0);

        Slidetex = new Picture[8];
        for (int i = 0; i < 8; i++) Slidetex[i] = new Picture(1, 1, "slide" + i);
        // The starting textures are named scene0 and scene1 and the replacements slide0 to slide7,
        // so the name of a material's main texture tells whether it was swapped and for which.
        SlideMaterial = new[] { new Material("Slide0") { MainTexture = new Picture(1, 1, "scene0") }, new Material("Slide1") { MainTexture = new Picture(1, 1, "scene1") } };
        LevelText = new UIText();
        NameTexts = new UIText[6];
        var labels = Root(new GameObject("Names") { Components = { LevelText } });
        for (int i = 0; i < 6; i++)
        {
            NameTexts[i] = new UIText();
            labels.Children.Add(new GameObject("Name" + i) { Components = { NameTexts[i] } });
        }
        TextMesh1st = new TextMesh();
        TextMesh2nd = new TextMesh();
        var textmesh = Root(new GameObject("textmesh") { Components = { TextMesh1st } });
        var textmesh1 = Root(new GameObject("textmesh1") { Components = { TextMesh2nd } });

        Controller = new CONTROLLER
        {
            LeftRightTurnSpeed = 6f,
            CountingNo = CountingNo,
            LevelFailPanel = LevelFailPanel,
            LevelCompletePanel = LevelCompletePanel,
            PausePanel = PausePanel,
            GameLevels = GameLevels,
            cam = Cam,
            Env = Env,
            PlayerRoot = PlayerRoot,
            Player = Player,
            Char = Char,
            Pool = Pool,
            control = Control,
            controlbtns = ControlButtons,
            PlayerAI = PlayerAI,
            PlayerAI1 = PlayerAI1,
            PlayerMotion = PlayerMotion,
            AIMotion = RivalMotion,
            AI1Motion = Rival2Motion,
            AIWater = AIWater,
            adpanel = AdPanel,
            AI2 = AI2,
            AI2Com = AI2Com,
            AI2Fail = AI2Fail,
            Slidetex = Slidetex,
            SlideMaterial = SlideMaterial,
            SlideTextureOfLevel = SlideRace.Scenes.World.LevelPlanner.Table.Select(design => design.SlideTexture).ToArray(),
            RivalsOfLevel = SlideRace.Scenes.World.LevelPlanner.Table.Select(design => design.Rivals).ToArray(),
            lvltext = LevelText,
            textmesh = textmesh,
            textmesh1 = textmesh1,
        };
        Controller.SetNameLabels(NameTexts);
        var buttons = new GameObject("RaceButtons");
        // The controller must exist by now, since each button is bound to its OnUiButtons method.
        foreach (var name in ButtonNames)
            buttons.Children.Add(new GameObject(name) { Components = { UIButton.Dispatching(Controller.OnUiButtons, name) } });
        Root(buttons);
        // Recorded last, so when the controller's creation step runs in Open, every object it
        // refers to is already in the host.
        Root(new GameObject("CONTROLLER") { Components = { Controller } });
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public int Level { get; }
    /// <summary>
    /// The three names are copied into the profile by Open; setting them after that no longer
    /// reaches the running scene.
    /// </summary>
    public string PlayerName { get; set; } = "Player";
    public string OtherName { get; set; } = "Rival One";
    public string OtherName1 { get; set; } = "Rival Two";

    public CONTROLLER Controller { get; }
    public playerC Rules { get; }
    public SplineAnimator PlayerMotion { get; }
    public SplineAnimator1 RivalMotion { get; }
    public SplineAnimator3 Rival2Motion { get; }
    public AIPlayer RivalRacer { get; }
    public CameraControllerNew EndFollower { get; }

    public GameObject MainPath { get; }
    public SplinePath Path { get; }
    public GameObject[] CountingNo { get; }
    public GameObject[] GameLevels { get; }
    public GameObject[] Cam { get; }
    public GameObject[] Env { get; }
    public GameObject LevelFailPanel { get; }
    public GameObject LevelCompletePanel { get; }
    public GameObject PausePanel { get; }
    public GameObject AdPanel { get; }
    public GameObject Control { get; }
    public GameObject ControlButtons { get; }
    public GameObject PlayerRoot { get; }
    public Rigidbody PlayerBody { get; }
    public GameObject Player { get; }
    public GameObject Body { get; }
    public GameObject Char { get; }
    public GameObject DonutFake { get; }
    public GameObject StartPlayer { get; }
    public GameObject EndPlayer { get; }
    public GameObject SwimAnim { get; }
    public GameObject WaterSplash { get; }
    public GameObject Star { get; }
    public GameObject Cube { get; }
    public GameObject EndCam { get; }
    public GameObject CanvasRoot { get; }
    public UIImage HealthBar { get; }
    public AudioSource CoinSound { get; }
    public AudioSource CompleteSound { get; }
    public GameObject PlayerAI { get; }
    public GameObject PlayerAI1 { get; }
    public GameObject Rival { get; }
    public GameObject RivalStartPlayer { get; }
    public GameObject RivalEndPlayer { get; }
    public GameObject RivalDonut { get; }
    public GameObject RivalSwim { get; }
    public GameObject RivalSplash { get; }
    public GameObject RivalNamebox { get; }
    public GameObject AIWater { get; }
    public GameObject AI2 { get; }
    public GameObject AI2Com { get; }
    public GameObject AI2Fail { get; }
    public GameObject Pool { get; }
    public GameObject StartPos { get; }
    public Picture[] Slidetex { get; }
    public Material[] SlideMaterial { get; }
    public UIText LevelText { get; }
    public UIText[] NameTexts { get; }
    public TextMesh TextMesh1st { get; }
    public TextMesh TextMesh2nd { get; }

    /// <summary>Puts the scene into the host: the profile first, then every object (creation steps run now).</summary>
    public RaceFixture Open()
    {
        // Set before any object is added, because adding runs creation steps that may read it. The
        // value is process-wide and outlives the test, so tests that open this scene belong in the
        // ProcessWideState collection.
        CrossSceneState.LevelNo = Level;
        // A profile left in place is reused with its own avatar list, and one is made just when
        // none exists. Either way the names below are overwritten.
        if (PlayerInfo.Instance == null)
            Test.Add(new GameObject("PlayerInfo") { Components = { new PlayerInfo { avatarsList = new AvatarsList() } } });
        // Read after the add, because a new profile registers itself as Instance in its creation
        // step; read earlier it would be null.
        var info = PlayerInfo.Instance;
        info.PlayerName = PlayerName;
        info.OtherName = OtherName;
        info.OtherName1 = OtherName1;
        foreach (var root in roots) Test.Add(root);
        return this;
    }

    /// <summary>Opens the scene and runs its first frame, in which the start steps run.</summary>
    public RaceFixture Begin()
    {
        Open();
        Test.Step();
        return this;
    }

    /// <summary>Opens the scene and runs the countdown, and the first frame in which the released riders move.</summary>
    public RaceFixture BeginRacing()
    {
        Begin();
        // Four seconds of stepped time must cover the whole countdown. If the countdown is made
        // longer, raise this too, or callers get riders that are still held.
        Test.StepSeconds(4f);
        Test.Step();
        return this;
    }

    /// <summary>
    /// Takes one of ButtonNames; the press goes through the host's button handling and ends in the
    /// controller, as a player's press would.
    /// </summary>
    public void PressButton(string name) => Test.PressButton(name);

    /// <summary>A trigger volume with the tag where the player's rider is; the contact is reported in the next frame.</summary>
    public GameObject PlayerEnters(string tag) => Enters(Player, tag);

    /// <summary>A trigger volume with the tag where the rival's rider is; the contact is reported in the next frame.</summary>
    public GameObject RivalEnters(string tag) => Enters(Rival, tag);

    /// <summary>Places a new trigger volume on the rider and runs the frame that reports the contact.</summary>
    public GameObject Enters(GameObject rider, string tag)
    {
        // The position is read at the moment of the call, so this also works in mid-race. The
        // volume stays in the scene afterwards and is returned so that a test can move or remove
        // it.
        var volume = Volume(tag, rider.Transform.Position);
        Test.Add(volume);
        Test.Step();
        return volume;
    }

    /// <summary>A trigger box with a tag, at a world position.</summary>
    public static GameObject Volume(string tag, Vector3 at)
    {
        // The box reaches 1 unit to each side of its centre. A rider of radius 0.5 put at that
        // centre overlaps it even after a small move within the frame, while riders 20 apart at
        // the start stay clear of each other's volumes.
        var volume = new GameObject(tag + "Volume") { Tag = tag, Components = { new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) } } };
        volume.Transform.Position = at;
        return volume;
    }

    /// <summary>
    /// Returns the same object, so it can wrap a construction in place. Call it once per object,
    /// since each call adds another entry for Open to add.
    /// </summary>
    GameObject Root(GameObject go)
    {
        roots.Add(go);
        return go;
    }

    /// <summary>
    /// Makes top-level objects named with an index from 0. The active state is set before Open, so
    /// creation steps already run with it.
    /// </summary>
    GameObject[] Many(string name, int count, bool active)
    {
        var list = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = Root(new GameObject(name + i));
            list[i].SetActive(active);
        }
        return list;
    }

    static GameObject Inactive(GameObject go)
    {
        go.SetActive(false);
        return go;
    }
}

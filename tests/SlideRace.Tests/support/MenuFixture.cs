using SlideRace.Ads;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Profile;
using SlideRace.Scenes.UI;
using SlideRace.Tests.Menu;

namespace SlideRace.Tests;

/// <summary>
/// The menu's scenes as small fixtures on one test host: "MainScene" with the profile facade, the advertising
/// start-up, the menu controller and stand-ins for its pages, the match-making screen with its three panels (the
/// second rival's panel is the controller's AI2, inside the screen, held inactive); "PlayScene" holding only the
/// race's picture display; "EditProfile" holding a marker. Each load builds new objects, so the properties below
/// always name those of the scene loaded last.
/// </summary>
public sealed class MenuFixture
{
    /// <summary>The four pictures the match-making maps to catalogue indexes, then one it does not.</summary>
    public static readonly string[] StandardPictures = { "Avatar_Male1", "Avatar_Female1", "Avatar_Male2", "Avatar_Female2", "Avatar_5" };

    /// <summary>Index of the one name longer than 20 characters in the first rival's list.</summary>
    public const int LongNameIndex = 7;

    public static readonly string[] FirstRivalNames =
    {
        "Ava", "Ben", "Cleo", "Dan", "Eli", "Fay", "Gus", "Bartholomew the Magnificent", "Ivy", "Jon",
        "Kai", "Lea", "Max", "Nia", "Oli", "Pia", "Quin", "Rae", "Sam", "Tess",
    };

    public static readonly string[] SecondRivalNames =
    {
        "Uma", "Vic", "Wes", "Xia", "Yan", "Zoe", "Abe", "Bea", "Cal", "Dee",
        "Eve", "Fox", "Gia", "Hal", "Ida", "Jay", "Kit", "Liv", "Mo",
    };

    public MenuFixture(int seed = 1234, string[] pictures = null)
    {
        Settings = new SaveCountingSettings();
        Test = new TestHost(seed, Settings, adNetwork: host => new FakeAdNetwork(host));
        Catalogue = new AvatarsList { collectionName = "Fixture" };
        var names = pictures ?? StandardPictures;
        for (int i = 0; i < names.Length; i++)
        {
            var picture = new Picture(2, 2, names[i]);
            picture.SetPixel(0, 0, new Color(i / 10f, 0.5f, 1f, 1f));
            Catalogue.avatars.Add(new PlayerAvatar { avatarId = "avatar" + i, avatarName = names[i], avatarSprite = picture });
        }
        // As the game does at launch: one notice board for the run.
        NoticeBoard.ResetInstance();
        NoticeBoardBuilder.PlaceAtLaunch(Test.Host);
        var scenes = Test.Host.Scenes;
        scenes.Register("MainScene", BuildMainScene);
        scenes.Register("PlayScene", BuildRaceDisplay);
        scenes.Register("EditProfile", host => host.Add(new GameObject("EditProfileMarker")));
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public SaveCountingSettings Settings { get; }
    public AvatarsList Catalogue { get; }
    public FakeAdNetwork AdNetwork => (FakeAdNetwork)Test.Ads.Network;
    public string ActiveScene => Host.Scenes.ActiveSceneName;

    /// <summary>What the scene gives the menu's picture and the panels' pictures before any code shows one.</summary>
    public Picture ScenePicture { get; } = new(1, 1, "ScenePicture");

    /// <summary>The run's notice board.</summary>
    public NoticeBoard Notices => NoticeBoard.Instance;

    public MainSceneController Controller { get; private set; }
    public GameObject MM { get; private set; }
    public GameObject Levels { get; private set; }
    public GameObject Exit { get; private set; }
    public GameObject AdPanel { get; private set; }
    public GameObject Sound { get; private set; }
    public GameObject Mute { get; private set; }
    public GameObject Loading { get; private set; }
    public GameObject AI2 { get; private set; }
    public GameObject[] LevelLocks { get; private set; }
    public GameObject Privacy { get; private set; }
    public UIText PrivacyText { get; private set; }
    public UIImage ProfileImg { get; private set; }
    public PreGameUI PreGame { get; private set; }
    public MatchMakerPlayerUI PlayerPanel { get; private set; }
    public MatchMakerPlayerUI RivalPanel { get; private set; }
    public MatchMakerPlayerUI Rival2Panel { get; private set; }

    public PlayerUI RaceDisplay { get; private set; }
    public MatchMakerPlayerUI1 RacePlayerPicture { get; private set; }
    /// <summary>The race display's player pictures, then profileImg1 to profileImg4.</summary>
    public UIImage[] RaceImages { get; private set; }

    /// <summary>Every clip played since the fixture began, with the game time of its frame and its source.</summary>
    public List<(double GameSeconds, AudioSource Source, string Clip)> Sounds { get; } = new();

    /// <summary>Loads "MainScene" now and runs its first frame, in which the start steps run.</summary>
    public MenuFixture Open()
    {
        Test.LoadScene("MainScene");
        Step();
        return this;
    }

    public void Press(string button) => Controller.ButtonFunction(button);

    public void ChooseLevel(int level) => Controller.OnSelectLevel(level);

    /// <summary>The picture a panel shows.</summary>
    public static Picture Shown(MatchMakerPlayerUI panel) => panel.avatarImg.GetComponent<UIImage>().Sprite;

    public Picture AvatarPicture(int index) => Catalogue.avatars[index].avatarSprite;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Test.Step();
            // As the desktop does each frame; it also keeps the record of who played what.
            while (Host.Audio.Pending.TryDequeue(out var play)) Sounds.Add((Host.Time.TimeSeconds, play.Source, play.Clip.Name));
        }
    }

    public void StepSeconds(float realSeconds) => Step((int)MathF.Round(realSeconds / TestHost.Frame));

    /// <summary>Steps frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxRealSeconds = 20f)
    {
        int frames = (int)(maxRealSeconds / TestHost.Frame);
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    void BuildMainScene(GameHost host)
    {
        // Like the game's own menu scene, every load brings a profile facade; after the first it removes itself.
        host.Add(new GameObject("PlayerInfo") { Components = { new PlayerInfo { avatarsList = Catalogue } } });
        host.Add(new GameObject("AdsManager") { Components = { new InitializeAdsManager() } });

        MM = host.Add(new GameObject("MM"));
        Levels = host.Add(Inactive(new GameObject("Levels")));
        Exit = host.Add(Inactive(new GameObject("Exit")));
        AdPanel = host.Add(Inactive(new GameObject("adpanel")));
        Sound = host.Add(new GameObject("sound"));
        Mute = host.Add(Inactive(new GameObject("mute")));
        ProfileImg = new UIImage { Sprite = ScenePicture };
        host.Add(new GameObject("profileImg") { Components = { ProfileImg } });
        Privacy = host.Add(Inactive(new GameObject("privacy") { Components = { (PrivacyText = new UIText()) } }));
        var levels = SlideRace.Scenes.World.LevelDesign.All;
        var rivalsOfLevel = levels.Select(level => level.Rivals).ToArray();
        LevelLocks = new GameObject[levels.Count - 1];
        var locks = new GameObject("levellocks");
        for (int k = 2; k <= levels.Count; k++) locks.Children.Add(LevelLocks[k - 2] = new GameObject("lock" + k));
        host.Add(locks);

        PlayerPanel = Panel("PlayerPanel", FirstRivalNames, out var you);
        RivalPanel = Panel("RivalPanel", FirstRivalNames, out var rival);
        Rival2Panel = Panel("AI2", SecondRivalNames, out var rival2);
        AI2 = Inactive(rival2);
        PreGame = new PreGameUI { thisPlayerUI = PlayerPanel, otherPlayerUI = RivalPanel, otherPlayerUI1 = Rival2Panel, RivalsOfLevel = rivalsOfLevel };
        Loading = host.Add(Inactive(new GameObject("Loading") { Children = { you, rival, rival2 }, Components = { PreGame } }));

        Controller = new MainSceneController
        {
            MM = MM,
            Exit = Exit,
            Levels = Levels,
            Loading = Loading,
            sound = Sound,
            mute = Mute,
            adpanel = AdPanel,
            AI2 = AI2,
            levellocks = LevelLocks,
            RivalsOfLevel = rivalsOfLevel,
            avatarsList = Catalogue,
            profileImg = ProfileImg,
            privacy = Privacy,
            privacyText = PrivacyText,
        };
        host.Add(new GameObject("MainSceneController") { Components = { Controller } });
    }

    MatchMakerPlayerUI Panel(string name, string[] rivalNames, out GameObject panel)
    {
        var picture = new GameObject("Avatar" + name) { Components = { new UIImage { Sprite = ScenePicture } } };
        var label = new UIText();
        var ui = new MatchMakerPlayerUI
        {
            avatarImg = picture,
            nameTxt = label,
            avatarsList = Catalogue,
            tickSound = new AudioClip("tick", new float[441]),
            matchFoundSound = new AudioClip("matchFound", new float[4410]),
            OtherPlayerName = rivalNames,
        };
        panel = new GameObject(name)
        {
            Children = { picture, new GameObject("Name") { Components = { label } } },
            Components = { new AudioSource(), ui },
        };
        return ui;
    }

    void BuildRaceDisplay(GameHost host)
    {
        RaceImages = new UIImage[6];
        GameObject Image(int i, string name) => new(name) { Components = { (RaceImages[i] = new UIImage { Sprite = ScenePicture }) } };
        var player0 = Image(0, "PlayerPicture");
        var player1 = Image(1, "PlayerPicture1");
        RacePlayerPicture = new MatchMakerPlayerUI1 { avatarImg = player0, avatarImg1 = player1, nameTxt = new UIText() };
        RaceDisplay = new PlayerUI
        {
            thisPlayerUI = RacePlayerPicture,
            profileImg1 = Image(2, "profileImg1"),
            profileImg2 = Image(3, "profileImg2"),
            profileImg3 = Image(4, "profileImg3"),
            profileImg4 = Image(5, "profileImg4"),
            avatarsList = Catalogue,
        };
        host.Add(new GameObject("PlayerUI")
        {
            Children = { player0, player1, RaceDisplay.profileImg1, RaceDisplay.profileImg2, RaceDisplay.profileImg3, RaceDisplay.profileImg4 },
            Components = { RacePlayerPicture, RaceDisplay },
        });
    }

    static GameObject Inactive(GameObject go)
    {
        go.SetActive(false);
        return go;
    }
}

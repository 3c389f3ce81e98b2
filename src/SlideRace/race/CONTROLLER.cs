using System.Collections;
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;
using static SlideRace.State.CrossSceneState;

namespace SlideRace.Race;

/// <summary>
/// The race scene's controller: prepares the selected level, runs the countdown, serves pause and resume,
/// runs the result sequences with their advertisement breaks, dispatches the race screens' buttons, and steers.
/// </summary>
public sealed partial class CONTROLLER : Component
{
    /// <summary>Half-width of the rider's band across the slide.</summary>
    public const float Band = 3.61f;

    /// <summary>
    /// Counts in game time, so the countdown all but stops while the time scale is near zero.
    /// </summary>
    static readonly WaitForSeconds CountStep = new(1f);
    static readonly WaitForSecondsRealtime ResultWait = new(3.5f);
    /// <summary>
    /// Runs on real time because Adcall must still advance after Pause has lowered the time scale.
    /// </summary>
    static readonly WaitForSecondsRealtime AdStep = new(0.5f);

    // PlayerProperties
    public float LeftRightTurnSpeed = 7f;

    // Counting
    public GameObject[] CountingNo = Array.Empty<GameObject>();

    // UiPanel
    public GameObject LevelFailPanel;
    public GameObject LevelCompletePanel;
    public GameObject PausePanel;

    // Levels
    public GameObject[] GameLevels = Array.Empty<GameObject>();
    public GameObject[] cam = Array.Empty<GameObject>();
    public GameObject[] Env = Array.Empty<GameObject>();
    public GameObject PlayerRoot;
    public GameObject Player;
    public GameObject Char;
    public GameObject Pool;
    public GameObject control;
    public GameObject controlbtns;
    public GameObject PlayerAI;
    public GameObject PlayerAI1;
    // The slide motions released at "GO!": the player's, the first and the second rival's.
    public Component PlayerMotion;
    public Component AIMotion;
    public Component AI1Motion;
    public GameObject AIWater;
    public GameObject adpanel;
    public GameObject AI2;
    public GameObject AI2Com;
    public GameObject AI2Fail;
    public Picture[] Slidetex = Array.Empty<Picture>();
    /// <summary>Per level, the slide texture it is dressed in; a negative one picks one of the three pairs at random.</summary>
    public int[] SlideTextureOfLevel = Array.Empty<int>();
    /// <summary>Per level, how many rivals race it; the second rival joins where it is 2.</summary>
    public int[] RivalsOfLevel = Array.Empty<int>();
    public Material[] SlideMaterial = Array.Empty<Material>();
    public UIText lvltext;
    internal UIText[] nameTxt = Array.Empty<UIText>();
    public GameObject textmesh;
    public GameObject textmesh1;
    /// <summary>Where the run is recorded from "GO!" to the line, for the level's ghost; none records nothing.</summary>
    public RunTape Tape;

    internal Animator Charanim;
    internal bool IsLeft;
    internal bool IsRight;
    internal bool swipecontrol;
    internal Vector3 fp;
    internal Vector3 lp;
    /// <summary>
    /// Horizontal distance a drag must exceed before it steers, in the units of the touch position.
    /// </summary>
    internal float dragDistance;
    internal int randomchangeTex;
    internal int randomchangeEnv;
    /// <summary>
    /// The panel Adcall opens next: 1 pause, 2 level failed, 3 level complete, 0 none.
    /// </summary>
    internal int adcount;
    /// <summary>
    /// Set once the break advertisement has been asked for; only Awake clears it, so a race that
    /// showed one on pausing shows none at its result.
    /// </summary>
    internal bool adonce;

    // The run's clock in game time: "GO!" and the player's crossing of the line (negative until they happen).
    double goTime = -1, lineTime = -1;
    bool banked;

    /// <summary>What this race paid and set, once its result is decided; null before.</summary>
    public RaceReward Reward { get; private set; }

    /// <summary>Sets the six name labels in the scene (they are editor data, kept private to the controller).</summary>
    internal void SetNameLabels(UIText[] labels) => nameTxt = labels;

    public override void Awake()
    {
        Time.TimeScale = 1f;
        // A boost or a hurdle of the last race (finished, restarted or left) must not carry into this one.
        CrossSceneState.ResetRaceFlags();
        int level = CrossSceneState.LevelNo;
        if (LevelFacts.RivalsIn(RivalsOfLevel, level) >= 2)
        {
            AI2.SetActive(true);
            AI2Com.SetActive(true);
            AI2Fail.SetActive(true);
        }
        adonce = false;
        GameLevels[level - 1].SetActive(true);
        lvltext.Text = "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lvls = false;
        matchmakeing = false;
        adcount = 0;
    }

    public void SetName(string name)
    {
        nameTxt[0].Text = Formatter.FormatName(name);
        nameTxt[1].Text = Formatter.FormatName(name);
    }

    public void SetOtherName(string othername)
    {
        nameTxt[2].Text = Formatter.FormatName(othername);
        nameTxt[3].Text = Formatter.FormatName(othername);
        textmesh.GetComponent<TextMesh>().Text = Formatter.FormatName(othername);
    }

    public void SetOtherName1(string othername1)
    {
        nameTxt[4].Text = Formatter.FormatName(othername1);
        nameTxt[5].Text = Formatter.FormatName(othername1);
        textmesh1.GetComponent<TextMesh>().Text = Formatter.FormatName(othername1);
    }

    public override void Start()
    {
        var info = PlayerInfo.Instance;
        SetName(info.PlayerName);
        SetOtherName(info.OtherName);
        SetOtherName1(info.OtherName1);
        // 15 percent of the screen height: 162 on a screen 1080 high.
        dragDistance = Host.ScreenHeight * 15 / 100;
        DressSlide();
        PickEnvironment();
        Charanim = Char.GetComponent<Animator>();
        var startPos = Host.Find("StartPos");
        Pool.Transform.Position = startPos.Transform.Position;
        Pool.Transform.Rotation = startPos.Transform.Rotation;
        StartCoroutine(Counting());
        Ads.HideBanner(AdCorner.TopLeft);
    }

    void DressSlide()
    {
        int level = CrossSceneState.LevelNo;
        int texture = level >= 1 && level <= SlideTextureOfLevel.Length ? SlideTextureOfLevel[level - 1] : -1;
        if (texture >= 0)
        {
            SlideMaterial[0].MainTexture = Slidetex[texture];
            return;
        }
        randomchangeTex = Random.Range(0, 3);
        SlideMaterial[0].MainTexture = Slidetex[SlideTextureIndex.FirstPairInner + 2 * randomchangeTex];
        SlideMaterial[1].MainTexture = Slidetex[SlideTextureIndex.FirstPairOuter + 2 * randomchangeTex];
    }

    /// <summary>
    /// Env holds two halves of three, and a scenery is one object from each: a draw of 2 shows
    /// Env[2] and Env[5]. Only the objects of draw 0 are switched off here.
    /// </summary>
    void PickEnvironment()
    {
        randomchangeEnv = Random.Range(0, 3);
        if (randomchangeEnv == 0)
        {
            Env[0].SetActive(true);
            Env[3].SetActive(true);
            return;
        }
        Env[0].SetActive(false);
        Env[3].SetActive(false);
        Env[randomchangeEnv].SetActive(true);
        Env[randomchangeEnv + 3].SetActive(true);
    }

    IEnumerator Counting()
    {
        CountingNo[0].SetActive(true);
        yield return CountStep;
        CountingNo[0].SetActive(false);
        CountingNo[1].SetActive(true);
        yield return CountStep;
        CountingNo[1].SetActive(false);
        CountingNo[2].SetActive(true);
        yield return CountStep;
        CountingNo[2].SetActive(false);
        CountingNo[3].SetActive(true);
        goTime = Time.TimeSeconds;
        yield return CountStep;
        CountingNo[3].SetActive(false);
        Player.Transform.GetChild(RiderChildren.SpeedLines).GameObject.SetActive(true);
        Release(PlayerRoot, PlayerMotion);
        Release(PlayerAI, AIMotion);
        Release(PlayerAI1, AI1Motion);
        Tape?.Begin(Player.Transform.LocalPosition);
        AIWater.SetActive(true);
        control.SetActive(true);
    }

    /// <summary>
    /// Starts a racer's motion component and hands its body to the physics; the follower must carry
    /// a Rigidbody.
    /// </summary>
    static void Release(GameObject follower, Component motion)
    {
        motion.Enabled = true;
        follower.GetComponent<Rigidbody>().IsKinematic = false;
    }

    /// <summary>Handles every button of the race screens by its name.</summary>
    public void OnUiButtons(string WhichButton)
    {
        switch (WhichButton)
        {
            case "Restart":
                Scenes.LoadScene("PlayScene");
                Time.TimeScale = 1f;
                break;
            case "MainScene":
                Scenes.LoadScene("MainScene");
                Time.TimeScale = 1f;
                break;
            case "Pause":
                adcount = 1;
                adpanel.SetActive(true);
                StartCoroutine(Adcall());
                control.SetActive(false);
                Time.TimeScale = 0.00001f;
                break;
            case "Resume":
                PausePanel.SetActive(false);
                control.SetActive(true);
                Time.TimeScale = 1f;
                Ads.HideBanner(AdCorner.TopLeft);
                break;
            case "Next":
                CrossSceneState.LevelNo++;
                Scenes.LoadScene("MainScene");
                // Past the last level the menu opens instead of a match-making.
                if (CrossSceneState.LevelNo <= GameLevels.Length) matchmakeing = true;
                break;
            case "Levels":
                Scenes.LoadScene("MainScene");
                lvls = true;
                Time.TimeScale = 1f;
                break;
        }
    }

    public void LevelFail()
    {
        Log.Info($"Race over: level {CrossSceneState.LevelNo} lost");
        BankRun(won: false);
        StartCoroutine(LevelFailC());
        control.SetActive(false);
    }

    public void LevelComplete()
    {
        Log.Info($"Race over: level {CrossSceneState.LevelNo} won");
        // The unlock was written at the crossing, where the win was decided; the pool writes nothing more.
        // The coins were banked at the line too; this pays only a race that ended without a crossing.
        BankRun(won: true);
        StartCoroutine(LevelCompleteC());
        control.SetActive(false);
    }

    /// <summary>Writes the next level's unlock at once; the player's finish calls it once, as the race is won.</summary>
    internal void UnlockNextLevel()
    {
        int level = CrossSceneState.LevelNo;
        if (level >= 1 && level < GameLevels.Length)
        {
            Settings.SetInt(LevelFacts.UnlockKey(level + 1), 1);
            Settings.Save();
        }
    }

    /// <summary>
    /// The player's rider crossed the line: the run's time stops here, before the slow motion, and the race is paid
    /// at once (nothing after the line changes its result), so a window closed before the pool keeps it.
    /// </summary>
    public void ReachLine(bool won)
    {
        if (lineTime < 0) lineTime = Time.TimeSeconds;
        Tape?.End();
        BankRun(won);
    }

    /// <summary>
    /// Pays the race's coins into the wallet and keeps its best run, once per race (at the line, or at the result for
    /// a race that ends without one): a result decided twice, or the result panel's reload, pays nothing more (the
    /// reload is a new race with its own count).
    /// </summary>
    void BankRun(bool won)
    {
        if (banked) return;
        banked = true;
        var rules = Host.FindObjectOfType<playerC>();
        int coins = rules != null ? CoinRule.CoinsIn(rules.health) : 0;
        int before = Rewards.Wallet(Settings);
        int after = Rewards.Pay(Settings, coins);
        double? seconds = won && goTime >= 0 && lineTime > goTime ? lineTime - goTime : null;
        var record = Rewards.Record(Settings, CrossSceneState.LevelNo, coins, seconds);
        // The level's fastest win is its ghost.
        if (record.NewBestTime) Tape?.Keep();
        Reward = new RaceReward(coins, before, after, seconds, record);
    }

    IEnumerator LevelFailC()
    {
        // The panel follows about 4.5 real seconds after the loss: 3.5 here and two half-second
        // steps in Adcall.
        yield return ResultWait;
        adcount = 2;
        adpanel.SetActive(true);
        StartCoroutine(Adcall());
    }

    IEnumerator LevelCompleteC()
    {
        yield return ResultWait;
        adcount = 3;
        adpanel.SetActive(true);
        StartCoroutine(Adcall());
    }

    /// <summary>
    /// Common end of pausing, losing and winning. The caller sets adcount and shows adpanel first;
    /// adcount is read only after both waits, so the value standing then decides the panel.
    /// </summary>
    IEnumerator Adcall()
    {
        yield return AdStep;
        if (!adonce)
        {
            Ads.ShowBreakAd();
            adonce = true;
        }
        yield return AdStep;
        switch (adcount)
        {
            case 1:
                PausePanel.SetActive(true);
                adcount = 0;
                break;
            case 2:
                LevelFailPanel.SetActive(true);
                adcount = 0;
                break;
            case 3:
                LevelCompletePanel.SetActive(true);
                adcount = 0;
                break;
        }
        adpanel.SetActive(false);
        // The banner stays up with the panel until Resume or the Start of the next race hides it.
        Ads.ShowBanner(AdCorner.TopLeft);
    }

    /// <summary>Swaps the two race cameras.</summary>
    public void changeCam()
    {
        // The first camera's state decides, and both are set each time, so exactly one is active
        // afterwards.
        if (cam[0].ActiveSelf)
        {
            cam[1].SetActive(true);
            cam[0].SetActive(false);
        }
        else
        {
            cam[1].SetActive(false);
            cam[0].SetActive(true);
        }
    }
}

/// <summary>A finished race's pay and records: its coins, the wallet before and after, its time if won, what it set.</summary>
public sealed record RaceReward(int Coins, int WalletBefore, int WalletAfter, double? WinSeconds, RunRecord Record);

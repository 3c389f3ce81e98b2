using System.Collections;
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;
using static SlideRace.State.CrossSceneState;

namespace SlideRace.Menu;

/// <summary>
/// The main menu's controller: pages, level locks, the level choice and its advertisement break,
/// and the load of the race once the match-making has found the level's rivals.
/// </summary>
public sealed class MainSceneController : Component, IFrameStep
{
    static readonly WaitForSecondsRealtime HalfSecond = new(0.5f);
    static readonly WaitForSecondsRealtime LevelBreak = new(2.5f);

    public GameObject MM;
    public GameObject Exit;
    public GameObject Levels;
    public GameObject Loading;
    public GameObject sound;
    public GameObject mute;
    public GameObject adpanel;
    public GameObject AI2;
    /// <summary>The locks of the levels after the first, in order: one per level of the table but the first.</summary>
    public GameObject[] levellocks = Array.Empty<GameObject>();
    /// <summary>Per level, how many rivals race it (the level table's column).</summary>
    public int[] RivalsOfLevel = Array.Empty<int>();
    public AvatarsList avatarsList;
    public UIImage profileImg;
    /// <summary>The game's own page showing the privacy policy, for a machine without a browser.</summary>
    public GameObject privacy;
    public UIText privacyText;

    /// <summary>
    /// Settings keys of the two web addresses, both empty unless set: without a store address "rate" says this copy
    /// has none, and without a privacy address the policy shipped with the game is shown.
    /// </summary>
    public string StoreUrlKey = "StoreUrl";
    public string PrivacyUrlKey = "PrivacyPolicyUrl";

    internal List<PlayerAvatar> avatars;

    public override void Awake()
    {
        Time.TimeScale = 1f;
        avatars = avatarsList.Avatars;
    }

    public override void Start()
    {
        if (CrossSceneState.matchmakeing)
        {
            Levels.SetActive(false);
            MM.SetActive(false);
            Loading.SetActive(true);
            if (SecondRivalRaces) AI2.SetActive(true);
            StartCoroutine(Adcall1());
        }
        if (CrossSceneState.lvls)
        {
            Levels.SetActive(true);
            MM.SetActive(false);
        }
        CrossSceneState.find1 = false;
        CrossSceneState.find2 = false;
        ShowMusicState();
        UpdateProfileImg();
        for (int k = 2; k <= levellocks.Length + 1; k++)
        {
            if (Settings.GetInt(LevelFacts.UnlockKey(k), 0) == 1) levellocks[k - 2].SetActive(false);
        }
    }

    // The scene is built with the mute mark hidden; a silent game coming back to the menu must still show it.
    void ShowMusicState()
    {
        if (sound != null) sound.SetActive(true);
        if (mute != null) mute.SetActive(Audio.Volume == 0f);
    }

    bool SecondRivalRaces => LevelFacts.RivalsIn(RivalsOfLevel, LevelNo) >= 2;

    public void UpdateProfileImg()
    {
        int index = avatarsList.GetAvatarIndex(PlayerInfo.Instance.PlayerAvatarId);
        var avatar = index >= 0 && index < avatars.Count ? avatars[index].avatarSprite : null;
        // An id that matches no avatar, or a stored picture that cannot be read, leaves the picture shown.
        var picture = PlayerPicture.Choose(avatar, Settings, Log);
        if (picture != null) profileImg.Sprite = picture;
    }

    public void Update()
    {
        if (!SecondRivalRaces)
        {
            if (CrossSceneState.find1) LoadRace();
        }
        else if (CrossSceneState.find1 && CrossSceneState.find2)
        {
            LoadRace();
        }
    }

    void LoadRace()
    {
        if (Scenes.PendingLoad == null) Scenes.LoadScene("PlayScene");
    }

    /// <summary>Handles the menu's buttons by their names.</summary>
    public void ButtonFunction(string Button)
    {
        if (Button == "Play")
        {
            Levels.SetActive(true);
            MM.SetActive(false);
        }
        if (Button == "rate") OpenStorePage();
        if (Button == "privacypolicy") OpenPrivacyPolicy();
        if (Button == "ClosePrivacy" && privacy != null) privacy.SetActive(false);
        if (Button == "Back")
        {
            Levels.SetActive(false);
            MM.SetActive(true);
        }
        if (Button == "Exit")
        {
            adpanel.SetActive(true);
            MM.SetActive(false);
            Ads.HideBanner(AdCorner.TopLeft);
            StartCoroutine(Adcall());
        }
        if (Button == "No")
        {
            Exit.SetActive(false);
            MM.SetActive(true);
        }
        if (Button == "Yes")
        {
            Settings.Save();
            Platform.Quit();
        }
        if (Button == "ToggleMusic")
        {
            if (Audio.Volume == 0f)
            {
                Audio.Volume = 1f;
                sound.SetActive(true);
                mute.SetActive(false);
            }
            else if (Audio.Volume == 1f)
            {
                Audio.Volume = 0f;
                mute.SetActive(true);
                sound.SetActive(true);
            }
            MusicChoice.Store(Settings, Audio);
        }
        if (Button == "Profile") Scenes.LoadScene("EditProfile");
    }

    void OpenStorePage()
    {
        string url = Settings.GetString(StoreUrlKey, "").Trim();
        if (url.Length == 0)
        {
            NoticeBoard.Tell(Host, "This copy of Slide Race has no store page.");
            return;
        }
        OpenLink(url, null);
    }

    void OpenPrivacyPolicy()
    {
        string url = Settings.GetString(PrivacyUrlKey, "").Trim();
        if (url.Length > 0)
        {
            OpenLink(url, null);
            return;
        }
        // The shipped page is the one local file the platform opens; an address from the settings never names another.
        Platform.ShippedPage = PrivacyPage.FilePath;
        OpenLink(PrivacyPage.Url, ShowPrivacyInGame);
    }

    /// <summary>
    /// Hands the address to the platform; if it does not open, <paramref name="otherwise"/> runs, or the player is
    /// told why and finds the address on the clipboard. The answer may come after this scene has gone.
    /// </summary>
    void OpenLink(string url, Action otherwise)
    {
        var host = Host;
        Platform.OpenUrl(url).WhenDone(op =>
        {
            if (op.Opened) return;
            if (otherwise != null)
            {
                otherwise();
                return;
            }
            if (!BasicPlatform.IsWebAddress(url))
            {
                NoticeBoard.Tell(host, $"\"{LogText.Escape(url)}\" is not a web address, so it was not opened.");
                return;
            }
            // The address as the opener got it: normalised, one line.
            host.Platform.SetClipboardText(op.Url);
            NoticeBoard.Tell(host, $"Couldn't open {op.Url}: {op.Failure}. The address is on your clipboard.", 6f);
        });
    }

    void ShowPrivacyInGame()
    {
        if (GameObject.IsDestroyed || privacy == null || privacyText == null) return;
        StartCoroutine(LoadPrivacyPage());
    }

    IEnumerator LoadPrivacyPage()
    {
        var read = Platform.ReadUrl("file://" + PrivacyPage.FilePath);
        yield return read;
        if (read.Data == null)
        {
            Log.Error($"The privacy page could not be read from {PrivacyPage.FilePath}: {read.Error}");
            NoticeBoard.Tell(Host, "This copy of Slide Race is missing its privacy page.");
            yield break;
        }
        privacyText.Text = PrivacyPage.ToPlainText(System.Text.Encoding.UTF8.GetString(read.Data));
        privacy.SetActive(true);
    }

    /// <summary>A level button was pressed.</summary>
    public void OnSelectLevel(int WhichLevel)
    {
        Levels.SetActive(false);
        adpanel.SetActive(true);
        LevelNo = WhichLevel;
        if (SecondRivalRaces) AI2.SetActive(true);
        Ads.HideBanner(AdCorner.TopLeft);
        StartCoroutine(Adcall1());
    }

    IEnumerator Adcall1()
    {
        yield return HalfSecond;
        Ads.ShowInterstitial();
        yield return LevelBreak;
        adpanel.SetActive(false);
        Loading.SetActive(true);
        Ads.ShowBanner(AdCorner.TopLeft);
    }

    IEnumerator Adcall()
    {
        yield return HalfSecond;
        Ads.ShowVideoAd();
        yield return HalfSecond;
        adpanel.SetActive(false);
        Exit.SetActive(true);
        Ads.ShowBanner(AdCorner.TopLeft);
    }
}

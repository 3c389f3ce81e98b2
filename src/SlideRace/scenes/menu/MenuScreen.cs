/*
 * Builds the menu's pages as children of a single canvas and keeps references to the parts that
 * others switch or fill. Build runs one helper per page; each returns its page, and some also
 * store inner widgets in the MenuScreen passed to them. Most buttons send a short text command to
 * the controller's ButtonFunction, while level buttons, locks and the settings button make direct
 * calls. The main page starts active and the level, match, privacy and exit pages inactive, so
 * showing a page is a matter of switching objects that already exist.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Profile;
using SlideRace.Race;
using SlideRace.Scenes.Content;
using SlideRace.Scenes.UI;
using SlideRace.Scenes.World;

namespace SlideRace.Scenes.Menu;

/// <summary>The main menu's pages, wired to the menu controller.</summary>
public sealed class MenuScreen
{
    public GameObject Canvas;
    public GameObject MM;
    public GameObject Levels;
    public GameObject Exit;
    public GameObject Loading;
    public GameObject AdPanel;
    public GameObject Sound;
    public GameObject Mute;
    public GameObject AI2;
    /// <summary>The locks of the levels after the first.</summary>
    public GameObject[] LevelLocks = Array.Empty<GameObject>();
    public UIImage ProfileImg;
    public GameObject Privacy;
    public UIText PrivacyText;
    public PreGameUI PreGame;
    public GameObject Settings;
    public SettingsPage SettingsPage;
    /// <summary>
    /// Index 0 is the player, 1 the first rival and 2 the second. BuildMatchMaking fills all three
    /// and gives the same objects to PreGame.
    /// </summary>
    public MatchMakerPlayerUI[] Panels = new MatchMakerPlayerUI[3];

    /// <summary>
    /// The controller needs to exist but not to be wired, since its methods are just bound here.
    /// Without a list of levels the built-in LevelDesign.All is used; the caller should take its
    /// rival counts from the same list.
    /// </summary>
    public static MenuScreen Build(MainSceneController controller, AvatarsList avatars, IReadOnlyList<LevelDesign> levels = null)
    {
        var s = new MenuScreen();
        // The texts passed to this delegate are a contract with ButtonFunction: renaming one here
        // without the matching change there breaks the button, and the compiler does not notice.
        Action<string> press = controller.ButtonFunction;
        s.Canvas = UiKit.ScreenCanvas("MenuCanvas");
        s.MM = BuildMain(s, press, avatars);
        s.Levels = BuildLevels(s, controller, press, levels ?? LevelDesign.All);
        s.AdPanel = BuildBreak();
        s.Loading = BuildMatchMaking(s, avatars);
        s.Exit = BuildExit(press);
        s.Privacy = BuildPrivacy(s, press);
        s.Settings = SettingsScreen.Build(out s.SettingsPage);
        // Keeps the main page's music icon in step with the settings page. The note stays visible
        // in both states and the red bar across it appears when the music is off. It is set after
        // BuildMain and SettingsScreen.Build because it uses objects from both.
        s.SettingsPage.MusicChanged = on =>
        {
            s.Sound.SetActive(true);
            s.Mute.SetActive(!on);
        };
        // The order is the stacking order: later children lie over earlier ones, so the exit
        // question, the privacy text and the settings cover the main page when they show.
        s.Canvas.With(s.MM, s.Levels, s.AdPanel, s.Loading, s.Exit, s.Privacy, s.Settings);
        return s;
    }

    /// <summary>
    /// Builds the first page and stores the picture, the music note and the mute bar for the
    /// controller. The name and the wallet fill themselves in through the small label components
    /// attached to them.
    /// </summary>
    static GameObject BuildMain(MenuScreen s, Action<string> press, AvatarsList avatars)
    {
        // Across a landscape window: the name and the player's card on the left, the buttons on the right, clear of
        // the notices along the bottom edge.
        const float Left = -460, Right = 380;
        var page = UiKit.Group("MM");
        var title = UiKit.Title("Title", "SLIDE", UiKit.Top(-190, 1000, 210), 200, Color.White).InLandscape(UiKit.At(Left, 330, 900, 210));
        var title2 = UiKit.Title("Title2", "RACE", UiKit.Top(-370, 1000, 210), 200, Theme.Accent).InLandscape(UiKit.At(Left, 150, 900, 210));
        var subtitle = UiKit.Label("Tagline", "Splash your way to the top!", UiKit.Top(-590, 900, 70), 46, Color.White, outline: 4).InLandscape(UiKit.At(Left, 10, 900, 70));

        var profileCard = UiKit.Card("ProfileCard", UiKit.At(0, 170, 820, 230).InLandscape(UiKit.At(Left, -230, 820, 230)));
        var picture = UiKit.ImageOf("profileImg", UIRect.Anchored(new Vector2(0, 0.5f), 30, 0, 180, 180), null, circle: true, outline: Theme.Primary, outlineWidth: 8);
        s.ProfileImg = picture.GetComponent<UIImage>();
        // Shown until an avatar is chosen: the stored id matches nothing on a first run.
        s.ProfileImg.Sprite = avatars.DefaultAvatar?.avatarSprite;
        var name = UiKit.Label("PlayerName", "", UIRect.Anchored(new Vector2(0, 0.5f), 240, 30, 540, 90), 52, Theme.Ink, align: TextAlign.Left);
        name.AddComponent(new ProfileNameLabel { Label = name.GetComponent<UIText>() });
        var hello = UiKit.Label("Hello", "Ready to race?", UIRect.Anchored(new Vector2(0, 0.5f), 240, -45, 540, 60), 44, Theme.InkSoft, align: TextAlign.Left);
        profileCard.With(picture, name, hello);

        // The coin wallet in the top corner, clear of the title in both arrangements.
        var wallet = UiKit.Panel("WalletPill", UiKit.TopRight(-30, -30, 360, 90), Theme.Accent, 45, shadow: false, gradientBottom: Theme.AccentDark);
        // The pill is for display, so it lets the pointer through.
        wallet.GetComponent<UIImage>().RaycastTarget = false;
        var walletText = UiKit.Label("Wallet", "", UIRect.Stretch(6), 48, Color.White, outline: 4);
        walletText.AddComponent(new WalletLabel { Label = walletText.GetComponent<UIText>() });
        wallet.Children.Add(walletText);

        var play = UiKit.GoodButton("Play", "PLAY", UiKit.At(0, -60, 640, 190).InLandscape(UiKit.At(Right, 230, 640, 190)), () => press("Play")).AsDefault();
        // The label is reached by its fixed place among the button's children; the kit's good
        // button is used here without a size argument, so the larger text is set afterwards.
        play.Transform.GetChild(ButtonChildren.Label).GameObject.GetComponent<UIText>().FontSize = 96;
        var profile = UiKit.PrimaryButton("Profile", "Profile", UiKit.At(-170, -260, 320, 140).InLandscape(UiKit.At(Right - 170, 40, 320, 140)), () => press("Profile"));
        var rate = UiKit.PrimaryButton("rate", "Rate us", UiKit.At(170, -260, 320, 140).InLandscape(UiKit.At(Right + 170, 40, 320, 140)), () => press("rate"));
        var privacy = UiKit.Button("privacypolicy", "Privacy policy", UiKit.At(-180, -420, 340, 120).InLandscape(UiKit.At(Right - 180, -120, 340, 120)), Theme.Violet, Theme.VioletDark, () => press("privacypolicy"), 44);
        // The lambda reads SettingsPage at the click. At this moment the field is still null,
        // because the settings are built after this page, so binding the Open method directly
        // would fail here.
        var settings = UiKit.Button("OpenSettings", "Settings", UiKit.At(180, -420, 340, 120).InLandscape(UiKit.At(Right + 180, -120, 340, 120)), Theme.Violet, Theme.VioletDark, () => s.SettingsPage.Open(), 46);
        var exit = UiKit.DangerButton("Exit", "Exit", UiKit.At(90, -570, 400, 130).InLandscape(UiKit.At(Right + 90, -270, 400, 130)), () => press("Exit")).AsCancel();

        // Left of Exit, so the focus ring reaches it in reading order before the way out, not after it.
        var music = UiKit.RoundButton("ToggleMusic", "", UiKit.At(-250, -570, 130, 130).InLandscape(UiKit.At(Right - 250, -270, 130, 130)), Theme.Accent, Theme.AccentDark, () => press("ToggleMusic"));
        var sound = UiKit.ImageOf("sound", UiKit.At(0, 0, 96, 96), Icons.MusicNote);
        // A thin bar turned by 45 degrees strikes through the note. It ignores the pointer, so a
        // click on it still reaches the round button beneath.
        var mute = UiKit.Panel("mute", UIRect.Centered(0, 0, 114, 16), Theme.Danger, 8, shadow: false).Inactive();
        mute.Transform.LocalRotation = Mathx.Euler(0, 0, 45);
        mute.GetComponent<UIImage>().RaycastTarget = false;
        music.With(sound, mute);
        s.Sound = sound;
        s.Mute = mute;

        return page.With(wallet, title, title2, subtitle, profileCard, play, profile, rate, privacy, settings, music, exit);
    }

    /// <summary>
    /// Lays out one button per level and, from level 2 on, a lock over it. Each item has two
    /// positions worked out from its number, one for the portrait grid and one for the landscape
    /// grid.
    /// </summary>
    static GameObject BuildLevels(MenuScreen s, MainSceneController controller, Action<string> press, IReadOnlyList<LevelDesign> levels)
    {
        var page = UiKit.Group("Levels", active: false);
        // Four to a row in a portrait window, ten to a row across a landscape one; the levels with two rivals in violet.
        var card = UiKit.Card("LevelsCard", UiKit.At(0, -40, 960, 1500).InLandscape(UiKit.At(0, 10, 1800, 820)));
        card.Children.Add(UiKit.Label("LevelsTitle", "Choose a slide", UiKit.Top(-100, 900, 130).InLandscape(UiKit.Top(-50, 900, 130)), Theme.HeadingSize, Theme.Ink));
        const float cell = 200, wideCell = 172;
        // Level 1 has no lock, so there is one entry fewer than levels. The list must hold at
        // least one level, since an empty one would ask for an array of length -1 and throw.
        s.LevelLocks = new GameObject[levels.Count - 1];
        for (int level = 1; level <= levels.Count; level++)
        {
            // A copy for the click handler. The loop variable is shared by all handlers, so
            // without the copy each button would select the value it has after the loop, one past
            // the last level.
            int k = level;
            int row = (level - 1) / 4;
            int col = (level - 1) % 4;
            // Columns 0 to 3 are centred on the card by taking off 1.5, and rows go down by 200.
            // Level 6 has row 1 and column 1, which gives x = -100 and y = 230.
            var pos = new Vector2((col - 1.5f) * cell, 430 - row * cell);
            // The same idea with ten columns, centred by 4.5. The division by 10 is done first and
            // drops the remainder, so it yields the row: level 12 gives x = -3.5 * 172 = -602 and
            // y = 130 - 190 = -60.
            var wide = new Vector2(((level - 1) % 10 - 4.5f) * wideCell, 130 - (level - 1) / 10 * 190);
            bool two = levels[level - 1].Rivals >= 2;
            var color = two ? Theme.Violet : Theme.Primary;
            var bottom = two ? Theme.VioletDark : Theme.PrimaryDark;
            var button = UiKit.Button("Level" + level, level.ToString(), UiKit.At(pos.X, pos.Y, 170, 170).InLandscape(UiKit.At(wide.X, wide.Y, 160, 160)), color, bottom, () => controller.OnSelectLevel(k), 72);
            if (level == 1) button.AsDefault();
            // Under the number once the level has a record: the best time, the most coins.
            var bestTime = UiKit.Label("BestTime", "", UIRect.Anchored(new Vector2(0.5f, 0), 0, 46, 160, 46), 42, Color.White);
            var bestCoins = UiKit.Label("BestCoins", "", UIRect.Anchored(new Vector2(0.5f, 0), 0, 4, 160, 46), 42, new Color(1, 0.93f, 0.6f));
            // Both record texts lie on the button and must not catch the click meant for it.
            bestTime.GetComponent<UIText>().RaycastTarget = false;
            bestCoins.GetComponent<UIText>().RaycastTarget = false;
            // The component receives the button's own number label as well, because it shrinks and
            // raises the number when there is a record to show beneath it.
            button.AddComponent(new BestRunLabel
            {
                Level = level,
                Number = button.Transform.GetChild(ButtonChildren.Label).GameObject.GetComponent<UIText>(),
                TimeText = bestTime.GetComponent<UIText>(),
                CoinsText = bestCoins.GetComponent<UIText>(),
            });
            button.With(bestTime, bestCoins);
            card.Children.Add(button);
            if (level >= 2)
            {
                // The lock covers its button and takes the click, so a locked level cannot be chosen.
                var lockOverlay = UiKit.Panel("Lock" + level, UiKit.At(pos.X, pos.Y, 176, 176).InLandscape(UiKit.At(wide.X, wide.Y, 166, 166)), new Color(0.35f, 0.42f, 0.55f, 0.92f), Theme.ButtonRadius, shadow: false);
                var icon = UiKit.ImageOf("LockIcon", UiKit.At(0, 14, 96, 96), Icons.Lock);
                lockOverlay.Children.Add(icon);
                lockOverlay.Children.Add(UiKit.Label("LockText", level.ToString(), UIRect.Anchored(new Vector2(0.5f, 0), 0, 8, 160, 50), 42, new Color(1, 1, 1, 0.8f)));
                // A tap on the lock answers with a shake, a thud and a word on which slide opens it.
                var locked = lockOverlay.AddComponent(new LockedLevel { Level = level, Icon = icon, LockedSound = SoundBank.Locked });
                lockOverlay.AddComponent(new AudioSource());
                lockOverlay.AddComponent(new UIButton { OnClick = locked.Tap });
                // Locks start at level 2, so the lock of level n is at index n - 2. Code that
                // opens locks must use the same offset.
                s.LevelLocks[level - 2] = lockOverlay;
                // Added after its button and 6 units larger each way, so it covers the button
                // completely and its own UIButton gets the tap.
                card.Children.Add(lockOverlay);
            }
        }
        card.Children.Add(UiKit.AccentButton("Back", "Back", UiKit.Bottom(90, 420, 140).InLandscape(UiKit.Bottom(70, 420, 140)), () => press("Back")).AsCancel());
        return page.With(card);
    }

    static GameObject BuildBreak() => UiKit.BreakPanel("Get ready!", "Your slide is being prepared...");

    /// <summary>
    /// Builds the page shown while rivals are found: the player's panel, one or two rival panels
    /// and the component that runs them. The second rival starts inactive and is also exposed as
    /// AI2, so it can be switched on for levels with two rivals.
    /// </summary>
    static GameObject BuildMatchMaking(MenuScreen s, AvatarsList avatars)
    {
        var page = UiKit.Group("Loading", active: false);
        // Across a landscape window: the player on the left faces the rivals, one or two, centred on the right.
        var card = UiKit.Card("MatchCard", UiKit.At(0, -20, 960, 1400).InLandscape(UiKit.At(0, -20, 1800, 1000)));
        var searching = UiKit.Label("Searching", "Finding opponents", UiKit.Top(-110, 900, 120), 70, Theme.Ink);
        // The base text repeats the label's first text because DotsLabel rewrites the whole label
        // from it; if they differ, the wording changes as soon as the dots start.
        searching.AddComponent(new DotsLabel { Label = searching.GetComponent<UIText>(), BaseText = "Finding opponents" });
        card.Children.Add(searching);

        const float middle = -70;
        var you = Panel("PlayerPanel", UiKit.At(0, 300, 820, 300).InLandscape(UiKit.At(-480, middle, 780, 300)), avatars, Theme.Primary, RivalNames.First, out s.Panels[0]);
        // Shown in place of an empty name, which a player who has not typed one would otherwise
        // have.
        s.Panels[0].nameTxt.EmptyText = "You";
        var vs = UiKit.Title("Versus", "VS", UiKit.At(0, 90, 300, 140).InLandscape(UiKit.At(0, middle, 180, 140)), 110, Theme.Accent);
        var rival = Panel("RivalPanel", UiKit.At(0, -130, 820, 300).InLandscape(UiKit.At(0, 0, 780, 300)), avatars, Theme.Danger, RivalNames.First, out s.Panels[1]);
        var rival2 = Panel("AI2", UiKit.At(0, -460, 820, 300).InLandscape(UiKit.At(0, 0, 780, 300)), avatars, Theme.Violet, RivalNames.Second, out s.Panels[2]).Inactive();
        s.AI2 = rival2;
        // In a landscape window the column sets the places of the two rival panels, which is why
        // their own landscape positions are just zero. Two panels of 300 and a gap of 30 need 630
        // of the group's 640 units, so a taller panel or a wider gap needs a taller group.
        var rivals = UiKit.Group("Rivals");
        rivals.GetComponent<UIRect>().InLandscape(UiKit.At(480, middle, 780, 640));
        rivals.AddComponent(new UILandscapeColumn { Spacing = 30 });
        var tip = UiKit.Label("Tip", $"Catch {CoinRule.CoinsToWin} coins, reach the pool first!", UiKit.Bottom(40, 880, 60), 42, Theme.InkSoft);
        card.With(you, vs, rivals.With(rival, rival2), tip);

        // Gets the panels from the array filled above, so it must come after the three Panel
        // calls. The rival counts per level are not set here; the scene adds them once the screen
        // is built.
        s.PreGame = page.AddComponent(new PreGameUI { thisPlayerUI = s.Panels[0], otherPlayerUI = s.Panels[1], otherPlayerUI1 = s.Panels[2] });
        return page.With(UiKit.Dim("Dim", new Color(0.02f, 0.1f, 0.25f, 0.35f)), card);
    }

    /// <summary>
    /// Builds one player card and hands its component back through the out parameter, so the caller
    /// can store it while using the returned object for the layout. The lower edge is the same
    /// colour mixed with a quarter of black.
    /// </summary>
    static GameObject Panel(string name, UIRect rect, AvatarsList avatars, Color color, string[] names, out MatchMakerPlayerUI ui)
    {
        var panel = UiKit.Panel(name, rect, color, 70, gradientBottom: Color.Lerp(color, Color.Black, 0.25f));
        var picture = UiKit.ImageOf("Avatar" + name, UIRect.Anchored(new Vector2(0, 0.5f), 40, 0, 230, 230), null, circle: true, outline: Color.White, outlineWidth: 8);
        // The name is narrower in a landscape window because the panel is: 300 + 490 leaves 30 of
        // 820 free, and 300 + 450 leaves 30 of 780.
        var label = UiKit.Label("Name", "", UIRect.Anchored(new Vector2(0, 0.5f), 300, 0, 490, 120).InLandscape(UIRect.Anchored(new Vector2(0, 0.5f), 300, 0, 450, 120)), 56, Color.White, outline: 3, align: TextAlign.Left);
        panel.With(picture, label);
        panel.AddComponent(new AudioSource());
        ui = panel.AddComponent(new MatchMakerPlayerUI
        {
            avatarImg = picture,
            nameTxt = label.GetComponent<UIText>(),
            avatarsList = avatars,
            tickSound = SoundBank.Tick,
            matchFoundSound = SoundBank.MatchFound,
            OtherPlayerName = names,
        });
        return panel;
    }

    /// <summary>
    /// The text starts empty and is exposed as PrivacyText for the controller to fill. Wrapping is
    /// switched on because the policy is running text in a box of fixed width, 860 units in
    /// portrait and 1460 in landscape.
    /// </summary>
    static GameObject BuildPrivacy(MenuScreen s, Action<string> press)
    {
        var panel = UiKit.Group("privacy", active: false);
        var card = UiKit.Card("PrivacyCard", UiKit.At(0, 0, 980, 1640).InLandscape(UiKit.At(0, 0, 1600, 980)));
        var text = UiKit.Label("PrivacyText", "", UiKit.At(0, 20, 860, 1230).InLandscape(UiKit.At(0, 10, 1460, 600)), 40, Theme.Ink, align: TextAlign.Left);
        s.PrivacyText = text.GetComponent<UIText>();
        s.PrivacyText.Wrap = true;
        card.With(
            UiKit.Label("PrivacyTitle", "Privacy policy", UiKit.Top(-100, 900, 120), Theme.HeadingSize, Theme.Ink),
            text,
            UiKit.AccentButton("ClosePrivacy", "Close", UiKit.Bottom(80, 400, 140), () => press("ClosePrivacy")).AsCancel());
        return panel.With(UiKit.Dim(), card);
    }

    static GameObject BuildExit(Action<string> press)
    {
        var panel = UiKit.Group("Exit", active: false);
        var card = UiKit.Card("ExitCard", UiKit.At(0, 0, 860, 620));
        var yes = UiKit.DangerButton("Yes", "Yes", UiKit.Bottom(110, 320, 150), () => press("Yes"));
        // No is both the cancel and the default button, so neither of those shortcuts leaves the
        // game; Yes has to be chosen itself.
        var no = UiKit.GoodButton("No", "No", UiKit.Bottom(110, 320, 150), () => press("No")).AsCancel().AsDefault();
        card.With(
            UiKit.Label("ExitTitle", "Leave the park?", UiKit.Top(-120, 800, 130), Theme.HeadingSize, Theme.Ink),
            UiKit.Label("ExitText", "Your unlocked slides are saved.", UiKit.At(0, 30, 800, 80), 44, Theme.InkSoft),
            yes,
            no);
        // Both buttons were made at the same bottom centre spot and are moved apart here. At 190
        // to each side with a width of 320 they leave 60 units between them, and the height of 110
        // above the edge stays as it was.
        yes.GetComponent<UIRect>().AnchoredPosition = new Vector2(-190, 110);
        no.GetComponent<UIRect>().AnchoredPosition = new Vector2(190, 110);
        return panel.With(UiKit.Dim(), card);
    }
}

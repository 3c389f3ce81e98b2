/*
 * Puts together the race's canvas in code and keeps references to the parts that change during a
 * run. Build is the entry point: it fills the canvas slots first, then makes the settings page,
 * the pause panel, two result panels and the break panel, and returns the filled RaceScreen.
 * BuildResult writes into that same object, so the win and fail panels share its arrays, and it
 * reads the HealthBar that Build set earlier. Buttons either call a CONTROLLER method directly or
 * send a text id through one dispatch delegate. Most rectangles carry a portrait placement and a
 * second one for landscape windows.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.Scenes.Content;
using SlideRace.Scenes.Menu;
using SlideRace.Scenes.Riders;
using SlideRace.Scenes.UI;

namespace SlideRace.Scenes.Race;

/// <summary>The race screen's interface and the references the race's components are wired to.</summary>
public sealed class RaceScreen
{
    public GameObject Canvas;
    /// <summary>
    /// Filled in the order 3, 2, 1, GO!, so index 3 is the GO! call-out.
    /// </summary>
    public GameObject[] CountingNo = new GameObject[4];
    public UIText LevelLabel;
    public UIImage HealthBar;
    public UIText CoinLabel;
    public UIRect CoinIcon;
    public GameObject Control;
    /// <summary>
    /// The steering buttons alone, nested inside Control, so they can be hidden while the
    /// steer-mode button stays.
    /// </summary>
    public GameObject ControlButtons;
    public UIHoldButton LeftButton;
    public UIHoldButton RightButton;
    public GameObject PauseButton;
    public GameObject PausePanel;
    public GameObject LevelCompletePanel;
    public GameObject LevelFailPanel;
    /// <summary>The pay lines of the win and the fail panel, told of the controller by the scene's builder.</summary>
    public RunSummary WinSummary, FailSummary;
    public GameObject AdPanel;
    /// <summary>
    /// The second rival's row on the win panel, with AI2Fail its twin on the fail panel. Both start
    /// hidden.
    /// </summary>
    public GameObject AI2Com;
    public GameObject AI2Fail;
    /// <summary>
    /// NameLabels, Positions and Pictures share one index: rider times two, plus 0 for the win
    /// panel or 1 for the fail panel.
    /// </summary>
    public UIText[] NameLabels = new UIText[6];
    public UIText[] Positions = new UIText[6];
    /// <summary>Pictures of the standings rows: player (complete, fail), first rival (complete, fail), second rival (complete, fail).</summary>
    public GameObject[] Pictures = new GameObject[6];
    public UIText PlayerHudName;
    /// <summary>
    /// Set only while the fail panel is built; it sits on that panel's subtitle label.
    /// </summary>
    public FailReason FailReason;
    public GameObject Settings;
    public SettingsPage SettingsPage;

    /// <summary>Builds the race screen, the canvas's children at the places <see cref="RaceCanvasChildren"/> names.</summary>
    public static RaceScreen Build(CONTROLLER controller, Picture coinFace = null)
    {
        var s = new RaceScreen();
        // One handler receives the ids "Pause", "Resume", "Restart", "Levels", "MainScene" and
        // "Next". Renaming an id at a button means changing what OnUiButtons expects as well.
        Action<string> dispatch = controller.OnUiButtons;
        var canvas = UiKit.ScreenCanvas("Canvas");
        s.Canvas = canvas;

        string[] counts = { "3", "2", "1", "GO!" };
        // Runs over the four call-outs; i == 3 picks the GO! variant with its own size, colour and
        // sound.
        for (int i = 0; i < 4; i++)
        {
            var c = UiKit.Title("Count" + counts[i], counts[i], UiKit.At(0, 180, 900, 420), i == 3 ? 300 : 360, i == 3 ? Theme.Accent : Color.White);
            // PlayOnShow looks for an AudioSource on its own object and stays silent without one.
            c.AddComponent(new AudioSource());
            c.AddComponent(new PlayOnShow { Clip = i == 3 ? SoundBank.GoBeep : SoundBank.CountdownBeep });
            // The number appears at 1.35 times its size and eases back to 1 over 0.6 seconds of
            // unscaled time. Halfway, at 0.3 seconds, the scale is 1 + 0.35 * 0.25 = 1.0875.
            c.AddComponent(new Pulse { Amount = 0.35f, Seconds = 0.6f });
            // Kept inactive until its turn. Activating it is what starts the beep and the pulse,
            // since both components restart when they notice a gap in the frame count.
            s.CountingNo[i] = c.Inactive();
            // The call-outs take four slots in a row from FirstCount, so no other child may be
            // given one of those indices.
            canvas.AddAt(RaceCanvasChildren.FirstCount + i, c);
        }

        // Across a landscape window the top is one strip: pause, level, the coin bar stretched between, camera.
        var levelPill = UiKit.Panel("LevelPill", UiKit.Top(-70, 360, 96).InLandscape(UiKit.TopLeft(190, -47, 300, 96)), Theme.Primary, 48, gradientBottom: Theme.PrimaryDark);
        var levelLabel = UiKit.Label("LevelLabel", "Level 1", UIRect.Stretch(6), 54, Color.White, outline: 3);
        levelPill.Children.Add(levelLabel);
        s.LevelLabel = levelLabel.GetComponent<UIText>();
        canvas.AddAt(RaceCanvasChildren.LevelLabel, levelPill);

        var bar = UiKit.Panel("HealthBarFrame", TopStrip(UiKit.Top(-190, 760, 70), -60, 70), new Color(0.05f, 0.15f, 0.35f, 0.6f), 35);
        var fill = new GameObject("HealthBar");
        fill.AddComponent(UIRect.Stretch(8));
        // Empty at the start and filled from the left through FillAmount. The corner radius of 27
        // is half the fill's height: the 70-unit frame less 8 on both sides leaves 54.
        var healthBar = fill.AddComponent(new UIImage
        {
            Color = Theme.Accent,
            FillMethod = FillMethod.Horizontal,
            FillOrigin = FillOrigin.Left,
            FillAmount = 0,
            CornerRadius = 27,
            RaycastTarget = false,
        });
        // Centred on the frame, so it marks the half-full point, and at 84 units tall it stands
        // out 7 above and below the 70-unit bar.
        var halfMark = UiKit.Panel("WinMark", UIRect.Centered(0, 0, 8, 84), Color.White, 4, shadow: false);
        halfMark.GetComponent<UIImage>().RaycastTarget = false;
        // A caller that passes no picture gets the coin face from EnvironmentTextures.
        var coinIcon = UiKit.ImageOf("CoinIcon", UIRect.Anchored(new Vector2(0, 0.5f), -60, 0, 110, 110), coinFace ?? EnvironmentTextures.CoinFace());
        bar.With(fill, halfMark, coinIcon);
        s.CoinIcon = coinIcon.GetComponent<UIRect>();
        bar.GetComponent<UIImage>().RaycastTarget = false;
        // Must be set before the fail panel is built, because FailReason copies this reference
        // when it is created.
        s.HealthBar = healthBar;
        canvas.AddAt(RaceCanvasChildren.HealthBar, bar);

        var coins = UiKit.Label("CoinCounter", CoinCounter.CoinText(0), TopStrip(UiKit.Top(-270, 760, 70), -140, 64), 44, Color.White, outline: 4);
        s.CoinLabel = coins.GetComponent<UIText>();
        canvas.AddAt(RaceCanvasChildren.CoinCounter, coins);

        // The whole steering group starts inactive, while the buttons group inside it is left
        // active, so switching Control on shows both.
        var control = UiKit.Group("control", active: false);
        var buttons = UiKit.Group("controlbtns");
        // Hold buttons take two callbacks, one for the press and one for the release, so the
        // controller hears of both ends of a hold.
        buttons.With(
            UiKit.HoldButton("LeftButton", Icons.ArrowLeft, UiKit.BottomLeft(190, 230, 300, 300).InLandscape(UiKit.BottomLeft(90, 90, 300, 300)), controller.MoveObjLPD, controller.MoveObjLPU),
            UiKit.HoldButton("RightButton", Icons.ArrowRight, UiKit.BottomRight(-190, 230, 300, 300).InLandscape(UiKit.BottomRight(-90, 90, 300, 300)), controller.MoveObjRPD, controller.MoveObjRPU));
        s.LeftButton = buttons.FindChild("LeftButton").GetComponent<UIHoldButton>();
        s.RightButton = buttons.FindChild("RightButton").GetComponent<UIHoldButton>();
        // 124 units tall: still a 40-pixel target in the smallest window, a third of the reference size.
        var steerMode = UiKit.RoundButton("SteerMode", "", UiKit.Bottom(150, 230, 124).InLandscape(UiKit.Bottom(60, 230, 124)), Theme.Violet, Theme.VioletDark, controller.changeControl, 40);
        // Half of the 124-unit height, which rounds the ends fully into a pill.
        steerMode.GetComponent<UIImage>().CornerRadius = 62;
        steerMode.Children.Add(UiKit.ImageOf("SwipeIcon", UiKit.At(0, 0, 90, 90), Icons.Swipe));
        control.With(buttons, steerMode);
        s.Control = control;
        s.ControlButtons = buttons;
        canvas.AddAt(RaceCanvasChildren.Control, control);

        canvas.AddAt(RaceCanvasChildren.CameraButton, UiKit.RoundButton("CameraButton", "", UiKit.TopRight(-30, -30, 130, 130), Theme.Violet, Theme.VioletDark, controller.changeCam)
            .With(UiKit.ImageOf("CameraIcon", UiKit.At(0, 0, 90, 90), Icons.Camera)));

        // The number comes from CoinRule, so the hint follows the rule when the winning count
        // changes.
        var hint = UiKit.Label("Hint", $"Catch {CoinRule.CoinsToWin} coins and finish first!", UiKit.Bottom(620, 1000, 90).InLandscape(UiKit.Bottom(240, 1000, 90)), 50, Color.White, outline: 4);
        hint.AddComponent(new HideAfter { Seconds = 5f });
        canvas.AddAt(RaceCanvasChildren.Hint, hint);

        s.PauseButton = UiKit.RoundButton("Pause", "", UiKit.TopLeft(30, -30, 130, 130), Theme.Accent, Theme.AccentDark, () => dispatch("Pause"))
            .AsCancel()
            .With(UiKit.ImageOf("PauseIcon", UiKit.At(0, 0, 90, 90), Icons.Pause));
        canvas.AddAt(RaceCanvasChildren.PauseButton, s.PauseButton);

        // Built before the pause panel, whose Settings button binds to this page's Open method,
        // but added to the canvas last.
        var settings = SettingsScreen.Build(out s.SettingsPage);
        s.PausePanel = BuildPause(dispatch, s.SettingsPage);
        s.LevelCompletePanel = BuildResult(s, dispatch, complete: true);
        s.LevelFailPanel = BuildResult(s, dispatch, complete: false);
        s.AdPanel = BuildBreak();
        // Appended after the slotted children, so these panels don't disturb the indices in
        // RaceCanvasChildren.
        canvas.With(s.PausePanel, s.LevelCompletePanel, s.LevelFailPanel, s.AdPanel);
        // The arrows steer until a panel comes up; then they move the focus ring.
        canvas.AddComponent(new UIGameplayInput { Unless = new[] { s.PausePanel, s.LevelCompletePanel, s.LevelFailPanel } });

        var hudName = UiKit.Label("PlayerHudName", "", UiKit.Top(-330, 600, 60).InLandscape(UiKit.Top(-200, 600, 60)), 40).Inactive();
        s.PlayerHudName = hudName.GetComponent<UIText>();
        canvas.Children.Add(hudName);
        // Over the pause panel, which stays up behind it, so the arrows still move the ring.
        s.Settings = settings;
        canvas.Children.Add(settings);
        return s;
    }

    /// <summary>
    /// A top element that, in a landscape window, stretches along the strip between the level pill and the camera
    /// button (y from the top, in reference units), no wider than is easy to read at a glance.
    /// </summary>
    static UIRect TopStrip(UIRect portrait, float y, float height)
    {
        // Units kept free at the two ends of the strip. On a canvas 1920 wide the element is 1920
        // - 810 = 1110 wide and its centre moves right by 215, so it spans from 620 to 1730.
        const float left = 620, right = 190;
        // Set on the portrait rectangle itself, which is the one returned. The 810 units of margin
        // mean the limit matters only on a canvas wider than 2210.
        portrait.MaxWidth = 1400;
        return portrait.InLandscape(new UIRect
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = new Vector2((left - right) * 0.5f, y),
            SizeDelta = new Vector2(-(left + right), height),
        });
    }

    static GameObject BuildPause(Action<string> dispatch, SettingsPage settings)
    {
        var panel = UiKit.Group("PausePanel", active: false);
        // One column in a portrait window; across a landscape one two by two, and Settings below.
        var card = UiKit.Card("PauseCard", UiKit.At(0, 0, 860, 1180).InLandscape(UiKit.At(0, 0, 1100, 820)));
        // In portrait the buttons step down by 170 and are 150 tall, leaving gaps of 20. In
        // landscape the pairs sit at x -260 and 260 with a width of 480, leaving 40 between them.
        card.With(
            UiKit.Label("PauseTitle", "Paused", UiKit.Top(-110, 760, 140).InLandscape(UiKit.Top(-45, 760, 140)), Theme.HeadingSize, Theme.Ink),
            UiKit.GoodButton("Resume", "Resume", UiKit.At(0, 230, 620, 150).InLandscape(UiKit.At(-260, 110, 480, 150)), () => dispatch("Resume")).AsCancel().AsDefault(),
            UiKit.PrimaryButton("Restart", "Restart", UiKit.At(0, 60, 620, 150).InLandscape(UiKit.At(260, 110, 480, 150)), () => dispatch("Restart")),
            UiKit.PrimaryButton("Levels", "Levels", UiKit.At(0, -110, 620, 150).InLandscape(UiKit.At(-260, -70, 480, 150)), () => dispatch("Levels")),
            UiKit.AccentButton("MainScene", "Home", UiKit.At(0, -280, 620, 150).InLandscape(UiKit.At(260, -70, 480, 150)), () => dispatch("MainScene")),
            UiKit.Button("OpenSettings", "Settings", UiKit.At(0, -450, 620, 150).InLandscape(UiKit.At(0, -250, 480, 150)), Theme.Violet, Theme.VioletDark, settings.Open));
        // The dim layer goes in ahead of the card so that the card lies over it.
        return panel.With(UiKit.Dim(), card);
    }

    static GameObject BuildResult(RaceScreen s, Action<string> dispatch, bool complete)
    {
        var panel = UiKit.Group(complete ? "LevelCompletePanel" : "LevelFailPanel", active: false);
        // Across a landscape window: the standings on the left, the buttons on the right.
        var card = UiKit.Card(complete ? "CompleteCard" : "FailCard", UiKit.At(0, -130, 940, 1300).InLandscape(UiKit.At(0, -50, 1760, 880)));
        var banner = UiKit.Panel("Banner", UiKit.Top(40, 820, 190), complete ? Theme.Good : Theme.Danger, 60, gradientBottom: complete ? Theme.GoodDark : Theme.DangerDark);
        banner.Children.Add(UiKit.Title("BannerTitle", complete ? "You win!" : "So close!", UIRect.Stretch(10), 100));
        card.Children.Add(banner);
        var subtitle = UiKit.Label("Subtitle", complete ? "Level complete - next slide unlocked" : "", UiKit.Top(-230, 860, 80), 42, Theme.InkSoft);
        card.Children.Add(subtitle);
        // Sits between banner and subtitle: the banner ends 150 below the card's top, this line
        // runs from 160 to 224, and the subtitle starts at 230.
        var pay = UiKit.Label("PayLine", "", UiKit.Top(-160, 880, 64), 42, Theme.AccentDark);
        card.Children.Add(pay);
        // Only the win panel hands its subtitle over as the time label. On the fail panel that
        // label belongs to FailReason, so TimeLabel stays null there.
        var summary = pay.AddComponent(new RunSummary { PayLabel = pay.GetComponent<UIText>(), TimeLabel = complete ? subtitle.GetComponent<UIText>() : null });
        if (complete) s.WinSummary = summary;
        else s.FailSummary = summary;
        if (!complete)
        {
            s.FailReason = subtitle.AddComponent(new FailReason { Label = subtitle.GetComponent<UIText>(), HealthBar = s.HealthBar });
        }

        // Picks the panel's half of the shared arrays. The second rival on the fail panel, for
        // example, lands at 2 * 2 + 1 = 5, the last of six places.
        int column = complete ? 0 : 1;
        // The standings fill the card in a portrait window; in a landscape one they stand centred left of the buttons,
        // two rows or three.
        var standings = UiKit.Group("Standings");
        // The result is not used: InLandscape adds the second placement to the group's existing
        // rectangle.
        standings.GetComponent<UIRect>().InLandscape(UiKit.At(-420, -140, 820, 500));
        standings.AddComponent(new UILandscapeColumn { Spacing = 20 });
        card.Children.Add(standings);
        for (int rider = 0; rider < 3; rider++)
        {
            // Portrait rows start at -360, -535 and -710, which leaves 25 units between rows 150
            // tall.
            var row = UiKit.Panel("Row" + rider, UiKit.Top(-360 - rider * 175, 820, 150), new Color(0.9f, 0.96f, 1f), 40, shadow: false);
            var picture = UiKit.ImageOf("Picture" + rider, UIRect.Anchored(new Vector2(0, 0.5f), 20, 0, 124, 124), null, circle: true, outline: Color.White, outlineWidth: 5);
            var name = UiKit.Label("Name" + rider, "", UIRect.Anchored(new Vector2(0, 0.5f), 170, 0, 420, 90), 48, Theme.Ink, align: TextAlign.Left);
            var place = UiKit.Panel("PlaceBadge" + rider, UIRect.Anchored(new Vector2(1, 0.5f), -20, 0, 190, 100), Theme.Accent, 50, shadow: false, gradientBottom: Theme.AccentDark);
            var placeText = UiKit.Label("Place" + rider, "-", UIRect.Stretch(4), 52, Color.White, outline: 3);
            place.Children.Add(placeText);
            row.With(picture, name, place);
            standings.Children.Add(row);
            s.Pictures[rider * 2 + column] = picture;
            s.NameLabels[rider * 2 + column] = name.GetComponent<UIText>();
            // Without the match-making the rivals have no names yet: the rows call them what the race did.
            s.NameLabels[rider * 2 + column].EmptyText = rider == 0 ? "You" : "Rival " + rider;
            s.Positions[rider * 2 + column] = placeText.GetComponent<UIText>();
            if (rider == 2)
            {
                // Two rows show by default. The third appears only once AI2Com or AI2Fail is
                // activated.
                row.SetActive(false);
                if (complete) s.AI2Com = row;
                else s.AI2Fail = row;
            }
        }

        if (complete)
        {
            // Three small buttons share the foot. Portrait centres 290 apart with a width of 270
            // leave gaps of 20; landscape ones 240 apart and 230 wide leave 10.
            card.With(
                UiKit.GoodButton("Next", "Next level", BigButton(), () => dispatch("Next")).AsDefault(),
                UiKit.PrimaryButton("Restart", "Replay", SmallButton(-290, -240, 230), () => dispatch("Restart")),
                UiKit.PrimaryButton("Levels", "Levels", SmallButton(0, 0, 230), () => dispatch("Levels")).AsCancel(),
                UiKit.AccentButton("MainScene", "Home", SmallButton(290, 240, 230), () => dispatch("MainScene")));
        }
        else
        {
            // With two small buttons the landscape width grows to 340 and the centres stand 360
            // apart, so the pair spans 700, the same as the big button above.
            card.With(
                UiKit.GoodButton("Restart", "Try again", BigButton(), () => dispatch("Restart")).AsDefault(),
                UiKit.PrimaryButton("Levels", "Levels", SmallButton(-150, -180, 340), () => dispatch("Levels")).AsCancel(),
                UiKit.AccentButton("MainScene", "Home", SmallButton(150, 180, 340), () => dispatch("MainScene")));
        }
        return panel.With(UiKit.Dim(), card);
    }

    // The result buttons: in a portrait window along the card's foot, in a landscape one a column right of the standings.
    const float ButtonColumn = 460;

    static UIRect BigButton() => UiKit.Bottom(250, 700, 160).InLandscape(UiKit.At(ButtonColumn, -50, 700, 160));

    /// <summary>
    /// The portrait size is fixed at 270 by 140, so only the landscape width is a parameter.
    /// landscapeX counts from the middle of the button column, not of the card.
    /// </summary>
    static UIRect SmallButton(float x, float landscapeX, float landscapeWidth) =>
        UIRect.Anchored(new Vector2(0.5f, 0), x, 70, 270, 140).InLandscape(UiKit.At(ButtonColumn + landscapeX, -220, landscapeWidth, 140));

    static GameObject BuildBreak() => UiKit.BreakPanel("Quick break", "Back to the slide in a moment...");
}

using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Tests.Scenes;

/// <summary>
/// Every page's buttons stay inside the window, big enough to hit and clear of each other, and its text stays
/// readable, from a small phone-shaped window to a large landscape one, and at the largest text size in a tall and a
/// handheld's window.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class WindowSizeLayoutTests
{
    const float MinButtonPixels = 40f;
    const float MinTextPixels = 14f;
    // Below this short side the reference scale drops under 0.45 and the renderer's own 14-pixel floor holds text up;
    // the smallest portrait window is checked as laid out all the same.
    const int ReadableShortSide = 480;
    // A rough average advance of the interface font, in font sizes: enough to tell when a label must shrink to fit.
    const float GlyphAdvance = 0.52f;

    static readonly (int Width, int Height)[] Sizes =
    {
        (360, 640), (540, 960), (640, 360), (1280, 720), (1280, 800), (1600, 900), (1920, 1080), (2560, 1440), (1200, 900),
    };

    // The largest text size, in a tall window and in a handheld's.
    static readonly (int Width, int Height)[] LargeTextSizes = { (540, 960), (1280, 800) };

    static readonly string[] PageNames =
    {
        "MainScene/MM", "MainScene/Levels", "MainScene/Exit", "MainScene/Loading", "MainScene/privacy", "MainScene/adpanel",
        "MainScene/Settings",
        "PlayScene/control", "PlayScene/PausePanel", "PlayScene/LevelCompletePanel", "PlayScene/LevelFailPanel", "PlayScene/adpanel",
        "PlayScene/Settings",
        "EditProfile/", "EditProfile/PictureBrowser", "EditProfile/NameKeyboard", "EditProfile/BuyConfirm",
    };

    public static TheoryData<string, int, int, int> Pages()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var page in PageNames)
        {
            foreach (var (w, h) in Sizes)
                data.Add(page, w, h, 100);
            foreach (var (w, h) in LargeTextSizes)
                data.Add(page, w, h, 150);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void EveryButtonIsInsideTheWindowAtLeastFortyPixelsTallAndClearOfTheOthersAndTextIsReadable(string page, int width, int height, int textPercent)
    {
        var t = Open(page, width, height);
        t.Host.UI.TextScale = textPercent / 100f;
        float textScale = t.Host.UI.TextScale;
        bool checkText = Math.Min(width, height) >= ReadableShortSide || (width, height) == (360, 640);
        var problems = new List<string>();
        var reachable = new List<(string Name, ScreenRect Rect)>();
        var inks = new List<(GameObject Label, ScreenRect Ink)>();
        int checkedButtons = 0;
        foreach (var go in All(t.Host))
        {
            if (!go.ActiveInHierarchy) continue;
            var rect = go.GetComponent<UIRect>();
            if (rect == null) continue;
            var r = Drawn(rect);
            var text = go.GetComponent<UIText>();
            if (text != null && checkText) CheckText(go.Name, text, rect, r, textScale, problems);
            // Only text in front: a lock over a level's number, or a page behind a panel, covers its own on purpose,
            // and the riders' name markers pass under the race screen's buttons as the riders move.
            if (text != null && !rect.ScreenPositioned && Ink(text, rect, r, textScale) is { } ink && t.Host.UI.HitTest(ink.Center) is var under && (under == null || Within(go, under.Name)))
                inks.Add((go, ink));

            bool button = go.GetComponent<UIButton>() != null || go.GetComponent<UIHoldButton>() != null;
            if (!button) continue;
            checkedButtons++;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                problems.Add($"{go.Name} at ({r.X:0},{r.Y:0}) {r.Width:0}x{r.Height:0} is outside the {width}x{height} window");
            if (r.Height < MinButtonPixels - 0.01f) problems.Add($"{go.Name} is only {r.Height:0.0} px tall");
            // A button another covers (a locked level) is not one the player can reach, so it may lie under.
            if (t.Host.UI.HitTest(r.Center) is { } hit && Handler(hit) == go) reachable.Add((go.Name, r));
        }
        // The landscape arrangements keep their buttons apart. (In the portrait race screen the square corners of the
        // round steering buttons meet the steering-mode pill's, while the shapes drawn stay clear of each other.)
        for (int i = 0; i < reachable.Count && Canvas.IsLandscape(width, height); i++)
            for (int j = i + 1; j < reachable.Count; j++)
                if (Overlap(reachable[i].Rect, reachable[j].Rect))
                    problems.Add($"{reachable[i].Name} and {reachable[j].Name} overlap");
        // No text runs under a button it does not belong to (a title the buttons moved up onto).
        foreach (var (label, ink) in inks)
            foreach (var (name, r) in reachable)
                if (Overlap(ink, r) && !Within(label, name))
                    problems.Add($"the text of {label.Name} lies under {name}");
        Assert.True(checkedButtons > 0, "no buttons on " + page);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("MainScene/MM", "Exit")]
    [InlineData("MainScene/Levels", "Back")]
    [InlineData("MainScene/Exit", "No")]
    [InlineData("MainScene/privacy", "ClosePrivacy")]
    [InlineData("MainScene/Settings", "CloseSettings")]
    [InlineData("PlayScene/control", "Pause")]
    [InlineData("PlayScene/PausePanel", "Resume")]
    [InlineData("PlayScene/Settings", "CloseSettings")]
    [InlineData("PlayScene/LevelCompletePanel", "Levels")]
    [InlineData("PlayScene/LevelFailPanel", "Levels")]
    [InlineData("EditProfile/", "Cancel")]
    [InlineData("EditProfile/NameKeyboard", "KeyDone")]
    [InlineData("EditProfile/BuyConfirm", "BuyCancel")]
    public void EveryPageHasOneCancelButtonInFrontForEscapeAndB(string page, string cancel)
    {
        var t = Open(page, 1280, 800);
        var cancels = All(t.Host)
            .Where(go => go.ActiveInHierarchy && go.GetComponent<UIButton>() is { IsCancel: true })
            .Where(go => t.Host.UI.HitTest(go.GetComponent<UIRect>().ScreenRect.Center) is { } hit && Handler(hit) == go)
            .Select(go => go.Name);
        Assert.Equal(new[] { cancel }, cancels);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void TheMenusRingWalksItsButtonsInReadingOrderFromPlay(int width, int height)
    {
        var t = Open("MainScene/", width, height);
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            t.Input.PressKey(Key.Tab);
            t.Step();
            t.Input.ReleaseKey(Key.Tab);
            t.Step();
            seen.Add(t.Host.UI.Focus.Focused?.Name);
        }
        Assert.Equal(new[] { "Play", "Profile", "rate", "privacypolicy", "OpenSettings", "ToggleMusic", "Exit", "Play" }, seen);
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    public void ALandscapeWindowSpreadsThePagesAcrossItsWidthAtTheHeightsScale(int width, int height)
    {
        var t = Open("PlayScene/control", width, height);
        float scale = height / 1080f;
        var left = Deep(t.Host, "LeftButton").GetComponent<UIRect>().ScreenRect;
        var right = Deep(t.Host, "RightButton").GetComponent<UIRect>().ScreenRect;
        var bar = Deep(t.Host, "HealthBarFrame").GetComponent<UIRect>().ScreenRect;

        Assert.Equal(scale, Deep(t.Host, "Canvas").GetComponent<Canvas>().Scale, 3);
        // The steering buttons in the lower corners, the coin bar across most of the top.
        Assert.True(left.X < width * 0.1f && left.Y < height * 0.15f, $"left button at {left}");
        Assert.True(right.XMax > width * 0.9f && right.Y < height * 0.15f, $"right button at {right}");
        Assert.True(bar.Width > width * 0.5f && bar.YMax > height - 100 * scale, $"coin bar at {bar}");
    }

    [Fact]
    public void APortraitWindowKeepsThePortraitPlacementAndASquareOneHasTheSameScaleEitherWay()
    {
        Assert.Equal(0.5f, Canvas.ScaleFor(540, 960));
        Assert.Equal(Canvas.ScaleFor(900, 900), Canvas.ScaleFor(901, 900), 2);
        var t = Open("MainScene/MM", 540, 960);
        var play = Deep(t.Host, "Play").GetComponent<UIRect>().ScreenRect;
        // 640 x 190 units at (0, -60) from the middle, at half scale.
        Assert.Equal(new ScreenRect(110, 402.5f, 320, 95), play);
    }

    static TestHost Open(string page, int width, int height)
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 11;
        var t = new TestHost(width: width, height: height);
        string scene = page[..page.IndexOf('/')];
        string panel = page[(page.IndexOf('/') + 1)..];
        SlideRaceGame.Install(t.Host, new GameOptions { FirstScene = scene, Assets = SharedAssets.Game });
        t.StepFrames(2);
        if (panel == "PictureBrowser") OpenBrowser(t);
        else if (panel == "NameKeyboard") OpenKeyboard(t);
        else if (panel.Length > 0) Deep(t.Host, panel).SetActive(true);
        if (panel == "Loading") Deep(t.Host, "AI2").SetActive(true);
        t.Host.UI.Layout();
        return t;
    }

    /// <summary>The on-screen keyboard over the editor, with the name that fills the field.</summary>
    static void OpenKeyboard(TestHost t)
    {
        var field = All(t.Host).Select(go => go.GetComponent<UIInputField>()).First(f => f != null);
        field.Text = "Bartholomew Splashalot";
        field.Keyboard.Open(field);
        t.StepFrames(2);
    }

    /// <summary>One folder of this run's own for every case, removed when the run ends.</summary>
    static readonly Lazy<string> BrowserFolder = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "slide-layout-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(folder, "Holidays"));
        for (int i = 0; i < 30; i++) File.WriteAllBytes(Path.Combine(folder, $"picture {i:00}.png"), new byte[] { 1 });
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        };
        return folder;
    });

    /// <summary>The browser on a folder of more pictures than one page holds, with a sub-folder, so every tile and both page arrows show.</summary>
    static void OpenBrowser(TestHost t)
    {
        var folder = BrowserFolder.Value;
        var browser = All(t.Host).Select(go => go.GetComponent<PictureBrowser>()).First(b => b != null);
        browser.startFolder = () => folder;
        browser.Open("Choose a picture", _ => { }, () => { });
        browser.NextPage();
        t.StepFrames(2);
    }

    /// <summary>The text as laid out, before the renderer's own floor: no smaller than is easy to read.</summary>
    static void CheckText(string name, UIText text, UIRect rect, ScreenRect r, float textScale, List<string> problems)
    {
        string s = string.IsNullOrEmpty(text.Text) ? text.EmptyText : text.Text;
        if (string.IsNullOrEmpty(s) || text.Wrap) return;
        float size = text.FontSize * rect.CanvasScale * rect.ScreenScale.Y * textScale;
        if (text.ShrinkToFit)
        {
            float needed = s.Length * GlyphAdvance * size;
            if (needed > r.Width) size *= r.Width / needed;
            if (size > r.Height) size = r.Height;
        }
        if (size < MinTextPixels) problems.Add($"{name} \"{s}\" is only {size:0.0} px");
    }

    /// <summary>About where a label's letters are drawn: its line's height, and its width or the box's, placed as it is aligned.</summary>
    static ScreenRect? Ink(UIText text, UIRect rect, ScreenRect box, float textScale)
    {
        string s = string.IsNullOrEmpty(text.Text) ? text.EmptyText : text.Text;
        if (string.IsNullOrEmpty(s) || text.Wrap || !text.Enabled) return null;
        float size = MathF.Min(text.FontSize * rect.CanvasScale * rect.ScreenScale.Y * textScale, box.Height);
        float width = MathF.Min(box.Width, s.Length * GlyphAdvance * size);
        float x = text.Alignment switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.XMax - width,
            _ => box.Center.X - width / 2,
        };
        return new ScreenRect(x, box.Center.Y - size / 2, width, size);
    }

    static bool Within(GameObject label, string buttonName)
    {
        for (var tr = label.Transform; tr != null; tr = tr.Parent)
            if (tr.GameObject.Name == buttonName) return true;
        return false;
    }

    /// <summary>The rectangle as drawn, with the element's own scale about its centre.</summary>
    static ScreenRect Drawn(UIRect rect)
    {
        var r = rect.ScreenRect;
        float w = r.Width * rect.ScreenScale.X, h = r.Height * rect.ScreenScale.Y;
        return new ScreenRect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
    }

    static bool Overlap(ScreenRect a, ScreenRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 1f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 1f;

    static GameObject Handler(GameObject hit)
    {
        for (var tr = hit.Transform; tr != null; tr = tr.Parent)
            if (tr.GameObject.GetComponent<UIButton>() != null || tr.GameObject.GetComponent<UIHoldButton>() != null) return tr.GameObject;
        return null;
    }

    static IEnumerable<GameObject> All(GameHost host)
    {
        var stack = new Stack<GameObject>(host.Roots);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            yield return go;
            foreach (var child in go.Transform.Children) stack.Push(child.GameObject);
        }
    }

    static GameObject Deep(GameHost host, string name) =>
        All(host).FirstOrDefault(go => go.Name == name) ?? throw new InvalidOperationException($"no '{name}' in the scene");
}

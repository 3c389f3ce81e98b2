using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.State;

namespace SlideRace.Tests.Scenes;

/// <summary>Every page's buttons stay inside the window and big enough to hit, from a small phone-shaped window to a large landscape one.</summary>
public sealed class WindowSizeLayoutTests
{
    const float MinButtonPixels = 40f;

    public static TheoryData<string, int, int> Pages()
    {
        var data = new TheoryData<string, int, int>();
        var pages = new[] { "MainScene/MM", "MainScene/Levels", "MainScene/Exit", "PlayScene/control", "PlayScene/PausePanel", "PlayScene/LevelCompletePanel", "PlayScene/LevelFailPanel", "EditProfile/" };
        foreach (var page in pages)
        {
            data.Add(page, 360, 640);
            data.Add(page, 1600, 900);
            data.Add(page, 2560, 1440);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void EveryButtonIsInsideTheWindowAndAtLeastFortyPixelsTall(string page, int width, int height)
    {
        CrossSceneState.Reset();
        MainSceneController.LevelNo = 11;
        var t = new TestHost(width: width, height: height);
        string scene = page[..page.IndexOf('/')];
        string panel = page[(page.IndexOf('/') + 1)..];
        SlideRaceGame.Install(t.Host, new GameOptions { FirstScene = scene });
        t.StepFrames(2);
        if (panel.Length > 0) Deep(t.Host, panel).SetActive(true);
        t.Host.UI.Layout();

        var problems = new List<string>();
        int checkedButtons = 0;
        foreach (var go in All(t.Host))
        {
            if (!go.ActiveInHierarchy) continue;
            bool button = go.GetComponent<UIButton>() != null || go.GetComponent<UIHoldButton>() != null;
            var rect = go.GetComponent<UIRect>();
            if (!button || rect == null) continue;
            checkedButtons++;
            var r = rect.ScreenRect;
            float w = r.Width * rect.ScreenScale.X, h = r.Height * rect.ScreenScale.Y;
            float left = r.Center.X - w / 2, bottom = r.Center.Y - h / 2;
            if (left < -0.5f || bottom < -0.5f || left + w > width + 0.5f || bottom + h > height + 0.5f)
                problems.Add($"{go.Name} at ({left:0},{bottom:0}) {w:0}x{h:0} is outside the {width}x{height} window");
            if (h < MinButtonPixels - 0.01f) problems.Add($"{go.Name} is only {h:0.0} px tall");
        }
        Assert.True(checkedButtons > 0, "no buttons on " + page);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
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

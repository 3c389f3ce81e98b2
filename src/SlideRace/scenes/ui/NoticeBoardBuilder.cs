using SlideRace.Engine;
using SlideRace.Menu;

namespace SlideRace.Scenes.UI;

/// <summary>The run's notice board: its own canvas above every scene's, a dark pill near the bottom with a line of text.</summary>
public static class NoticeBoardBuilder
{
    /// <summary>Canvas order above the scenes' canvases.</summary>
    public const int SortOrder = 100;

    /// <summary>Adds the board once, at launch; it stays across scene loads.</summary>
    public static void PlaceAtLaunch(GameHost host) => host.Add(Create());

    public static GameObject Create()
    {
        var canvas = UiKit.ScreenCanvas("NoticeCanvas", SortOrder);
        // Along the bottom edge, below the pages' own buttons.
        var panel = UiKit.Panel("Notice", UiKit.Bottom(14, 1010, 170), new Color(0.05f, 0.12f, 0.27f, 0.92f), 56);
        panel.GetComponent<UIImage>().RaycastTarget = false;
        panel.GetComponent<UIImage>().OutlineColor = new Color(1, 1, 1, 0.85f);
        panel.GetComponent<UIImage>().OutlineWidth = 4;
        var label = UiKit.Label("NoticeText", "", UIRect.Stretch(22), 42, Color.White);
        var text = label.GetComponent<UIText>();
        text.Wrap = true;
        panel.With(label);
        canvas.With(panel);
        canvas.AddComponent(new NoticeBoard { Panel = panel, Label = text });
        return canvas;
    }
}

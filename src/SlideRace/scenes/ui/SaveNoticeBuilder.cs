using SlideRace.Engine;
using SlideRace.Profile;

namespace SlideRace.Scenes.UI;

/// <summary>The "progress not saved" notice: a canvas above every scene's, kept across scene loads, with the hidden card on it.</summary>
public static class SaveNoticeBuilder
{
    public static GameObject Build()
    {
        var root = UiKit.ScreenCanvas("SaveNotice", sortOrder: 1000);
        // Below the advertising banner and the corner buttons, over the top of the title for the few seconds it shows.
        var card = UiKit.Panel("SaveNoticeCard", UiKit.Top(-270, 760, 132), Theme.Danger, radius: 40f, gradientBottom: Theme.DangerDark).With(
            UiKit.Label("SaveNoticeTitle", SaveNotice.Text, UiKit.Top(-18, 700, 60), size: 52f, outline: 2f),
            UiKit.Label("SaveNoticeDetail", "The game keeps it and tries again", UiKit.Top(-78, 700, 40), size: 32f));
        card.SetActive(false);
        root.AddComponent(new SaveNotice { card = card });
        return root.With(card);
    }
}

using SlideRace.Engine;
using SlideRace.Menu;

namespace SlideRace.Autopilot;

/// <summary>
/// Plays the menu as a person would, for demonstrations and long soaks: "Play", then the highest unlocked
/// level, by clicking the buttons on screen.
/// </summary>
public sealed class MenuAutopilot : Component, IFrameStep
{
    /// <summary>Real seconds between two actions, so a viewer can follow.</summary>
    public float PauseSeconds = 1.2f;

    float wait;

    public void Update()
    {
        wait += Time.UnscaledDeltaTime;
        if (wait < PauseSeconds || Ads.IsStarted && Host.Ads.OverlayVisible) return;
        var menu = Host.FindObjectOfType<MainSceneController>();
        if (menu == null) return;
        if (menu.MM.ActiveInHierarchy)
        {
            var play = menu.MM.FindChild("Play");
            if (play != null) Click(play);
            return;
        }
        var levels = menu.Levels;
        if (!levels.ActiveInHierarchy) return;
        // One lock per level after the first.
        for (int level = menu.levellocks.Length + 1; level >= 1; level--)
        {
            var button = levels.FindChild("Level" + level);
            var cover = level >= 2 ? levels.FindChild("Lock" + level) : null;
            if (button == null || (cover != null && cover.ActiveSelf)) continue;
            Click(button);
            return;
        }
    }

    void Click(GameObject go)
    {
        wait = 0;
        go.GetComponent<UIButton>()?.Click();
    }
}

using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;

namespace SlideRace.Autopilot;

/// <summary>What the autopilot knows of a level: its coins, hurdles and boosts, ordered along the slide.</summary>
public sealed record TrackPlan(TrackItem[] Coins, TrackItem[] Hurdles, TrackItem[] Boosts);

/// <summary>
/// Plays a race as a person would: holds the on-screen left and right buttons to follow its steering policy,
/// and after the result presses "Next" (or "Restart" after a loss). It never moves the rider itself.
/// </summary>
public sealed class RaceAutopilot : Component
{
    public CONTROLLER Controller;
    /// <summary>The plan of each level, index LevelNo − 1.</summary>
    public TrackPlan[] Plans = Array.Empty<TrackPlan>();
    public GameObject Rider;
    public GameObject Follower;
    public UIHoldButton LeftButton;
    public UIHoldButton RightButton;
    /// <summary>Press the result panels' buttons too (off when a test drives them).</summary>
    public bool DriveResultPanels = true;
    public float ResultPauseSeconds = 2f;
    /// <summary>Steering dead band, in slide units.</summary>
    public float DeadBand = 0.18f;

    public readonly SteeringPolicy Policy = new();

    SplineAnimator motion;
    TrackPlan plan;
    float resultWait;
    static readonly Func<int, bool> NothingTaken = _ => false;

    public override void Start()
    {
        motion = Follower.GetComponent<SplineAnimator>();
        int level = MainSceneController.LevelNo;
        plan = level >= 1 && level <= Plans.Length ? Plans[level - 1] : new TrackPlan(Array.Empty<TrackItem>(), Array.Empty<TrackItem>(), Array.Empty<TrackItem>());
        // With two rivals, a boost can leave one of them fast for the rest of the race, so the autopilot keeps
        // clear of boosts there as it does of hurdles.
        Policy.TakeBoosts = level <= 10;
        if (!Policy.TakeBoosts)
        {
            var obstacles = plan.Hurdles.Concat(plan.Boosts).OrderBy(h => h.P).ToArray();
            plan = new TrackPlan(plan.Coins, obstacles, Array.Empty<TrackItem>());
        }
    }

    public override void Update()
    {
        if (DriveResultPanels && DriveResults()) return;
        if (!Controller.control.ActiveInHierarchy || !motion.Enabled)
        {
            Hold(null);
            return;
        }
        float p = SplinePath.WrapParameter(motion.passedTime + motion.offSet, motion.wrapMode);
        float x = Rider.Transform.LocalPosition.X;
        float target = Policy.Choose(p, x, motion.speed, Controller.LeftRightTurnSpeed, plan.Coins, plan.Hurdles, plan.Boosts, NothingTaken);
        if (x < target - DeadBand) Hold(RightButton);
        else if (x > target + DeadBand) Hold(LeftButton);
        else Hold(null);
    }

    void Hold(UIHoldButton button)
    {
        if (LeftButton != null && LeftButton != button && LeftButton.IsPressed) LeftButton.Hold(false);
        if (RightButton != null && RightButton != button && RightButton.IsPressed) RightButton.Hold(false);
        if (button != null && !button.IsPressed && button.IsActiveAndEnabled) button.Hold(true);
    }

    bool DriveResults()
    {
        string press = null;
        if (Controller.LevelCompletePanel.ActiveInHierarchy) press = MainSceneController.LevelNo >= 20 ? "Levels" : "Next";
        else if (Controller.LevelFailPanel.ActiveInHierarchy) press = "Restart";
        if (press == null)
        {
            resultWait = 0;
            return false;
        }
        Hold(null);
        resultWait += Time.UnscaledDeltaTime;
        if (resultWait < ResultPauseSeconds || Host.Ads.OverlayVisible) return true;
        resultWait = 0;
        var panel = Controller.LevelCompletePanel.ActiveInHierarchy ? Controller.LevelCompletePanel : Controller.LevelFailPanel;
        panel.FindChild(press)?.GetComponent<UIButton>()?.Click();
        return true;
    }
}

using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Autopilot;

/// <summary>What the autopilot knows of a level: its coins, hurdles and boosts, ordered along the slide.</summary>
public sealed record TrackPlan(TrackItem[] Coins, TrackItem[] Hurdles, TrackItem[] Boosts);

/// <summary>
/// Plays a race as a person would: it knows only the coins, hurdles and boosts that have shown on the screen (in
/// the active camera's view, within its draw distance) for at least its reaction time, steers by holding the
/// on-screen left and right buttons, and after the result presses "Next" (or "Restart" after a loss). It never
/// moves the rider itself.
/// </summary>
public sealed class RaceAutopilot : Component, IFrameStep
{
    public CONTROLLER Controller;
    /// <summary>Where each item of each level lies (index LevelNo − 1), in the order of the level's objects.</summary>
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
    /// <summary>Game seconds between an item first showing on screen and the autopilot acting on it.</summary>
    public float ReactionSeconds = 0.25f;

    public readonly SteeringPolicy Policy = new();

    /// <summary>The hurdles the autopilot acts on in this tick: those that showed on screen long enough ago.</summary>
    internal IReadOnlyList<TrackItem> KnownHurdles => knownHurdles;

    SplineAnimator motion;
    Sighting[] coins = Array.Empty<Sighting>(), hurdles = Array.Empty<Sighting>(), boosts = Array.Empty<Sighting>();
    readonly List<TrackItem> knownCoins = new(), knownHurdles = new(), knownBoosts = new();
    float resultWait;
    static readonly Func<int, bool> NothingTaken = _ => false;

    /// <summary>An item of the level, the object that shows it, and when it first showed on screen.</summary>
    struct Sighting
    {
        public TrackItem Item;
        public GameObject Shown;
        public float SeenAt;
    }

    public override void Start()
    {
        motion = Follower.GetComponent<SplineAnimator>();
        int level = CrossSceneState.LevelNo;
        if (level < 1 || level > Plans.Length || Controller.GameLevels == null || level > Controller.GameLevels.Length) return;
        var plan = Plans[level - 1];
        var group = Controller.GameLevels[level - 1];
        coins = Sightings(plan.Coins, group, "Coin");
        hurdles = Sightings(plan.Hurdles, group, "Hurdle");
        boosts = Sightings(plan.Boosts, group, "Boost");
    }

    static Sighting[] Sightings(TrackItem[] items, GameObject group, string prefix)
    {
        var result = new Sighting[items.Length];
        for (int i = 0; i < items.Length; i++)
            result[i] = new Sighting { Item = items[i], Shown = group?.FindChild(prefix + i), SeenAt = float.NaN };
        return result;
    }

    public void Update()
    {
        if (DriveResultPanels && DriveResults()) return;
        // Eyes on the slide from the countdown on; hands on the buttons once the race is on.
        float p = SplinePath.WrapParameter(motion.passedTime + motion.offSet, motion.wrapMode);
        var cam = Host.MainCamera;
        Look(cam, coins, p, knownCoins);
        Look(cam, hurdles, p, knownHurdles);
        Look(cam, boosts, p, knownBoosts);
        if (!Controller.control.ActiveInHierarchy || !motion.Enabled)
        {
            Hold(null);
            return;
        }
        float x = Rider.Transform.LocalPosition.X;
        float target = Policy.Choose(p, x, motion.speed, Controller.LeftRightTurnSpeed, knownCoins, knownHurdles, knownBoosts, NothingTaken);
        if (x < target - DeadBand) Hold(RightButton);
        else if (x > target + DeadBand) Hold(LeftButton);
        else Hold(null);
    }

    /// <summary>Notes the items that show on screen now, and lists those seen long enough ago that are still there.</summary>
    void Look(Camera cam, Sighting[] items, float p, List<TrackItem> known)
    {
        known.Clear();
        float now = Time.Time;
        for (int i = 0; i < items.Length; i++)
        {
            ref var s = ref items[i];
            if (s.Item.P < p - 0.01f) continue;
            // Taken coins and broken hurdles are gone from the slide.
            if (s.Shown == null || s.Shown.IsDestroyed || !s.Shown.ActiveInHierarchy) continue;
            if (float.IsNaN(s.SeenAt) && cam != null && OnScreen(cam, s.Shown.Transform.Position)) s.SeenAt = now;
            if (!float.IsNaN(s.SeenAt) && now - s.SeenAt >= ReactionSeconds) known.Add(s.Item);
        }
    }

    static bool OnScreen(Camera cam, Vector3 at)
    {
        var v = cam.WorldToViewportPoint(at);
        return v.Z > cam.NearClip && v.Z < cam.FarClip && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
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
        if (Controller.LevelCompletePanel.ActiveInHierarchy) press = CrossSceneState.LevelNo >= Controller.GameLevels.Length ? "Levels" : "Next";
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

using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Autopilot;

/// <summary>
/// Plays a race as a person would. It knows only what the drawn frame shows: the coins, hurdles and boosts that
/// project inside the active camera's view and nearer than the drawn scene reaches, each placed where the screen
/// shows it (its screen point and depth turned back into a place on the slide, misjudged across the slide if the
/// setting says so), and its own rider where it is drawn. It acts on what it saw <see cref="ReactionSeconds"/>
/// before, knows which buttons it has held since, steers by holding the on-screen left and right buttons, and
/// after the result presses "Next" (or "Restart" after a loss). It never moves the rider itself.
/// </summary>
public sealed class RaceAutopilot : Component, IFrameStep
{
    public CONTROLLER Controller;
    public GameObject Rider;
    public GameObject Follower;
    public UIHoldButton LeftButton;
    public UIHoldButton RightButton;
    /// <summary>Press the result panels' buttons too (off when a test drives them).</summary>
    public bool DriveResultPanels = true;
    public float ResultPauseSeconds = 2f;
    /// <summary>Steering dead band, in slide units.</summary>
    public float DeadBand = 0.18f;
    /// <summary>Game seconds between seeing something and acting on it.</summary>
    public float ReactionSeconds = 0.25f;
    /// <summary>How far an item's place across the slide may be misjudged, as a share of the steering band (0: exactly).</summary>
    public float MisjudgeShare;
    /// <summary>How far the drawn scene reaches, in world units: nothing further is seen.</summary>
    public float SightMetres = 900f;

    public readonly SteeringPolicy Policy = new();

    /// <summary>The casual player: slower to react, and misjudges places across the slide by up to 0.3 of the band.</summary>
    public void PlayCasually()
    {
        ReactionSeconds = 0.4f;
        MisjudgeShare = 0.3f;
    }

    /// <summary>The hurdles the autopilot acts on in this tick: those it saw long enough ago, where it saw them.</summary>
    internal IReadOnlyList<TrackItem> KnownHurdles => knownHurdles;

    SplineAnimator motion;
    Sighting[] coins = Array.Empty<Sighting>(), hurdles = Array.Empty<Sighting>(), boosts = Array.Empty<Sighting>();
    readonly List<TrackItem> knownCoins = new(), knownHurdles = new(), knownBoosts = new();
    float resultWait;
    static readonly Func<int, bool> NothingTaken = _ => false;

    // What the autopilot saw of its own rider tick by tick, and what it held, so it can act on the past and add
    // what its own hands did since.
    const int HistoryLength = 128;
    readonly Glance[] history = new Glance[HistoryLength];
    int historyCount, historyNext;
    int holding;

    struct Glance
    {
        public float Time, P, X, DeltaSeconds;
        public int Held;
    }

    /// <summary>An item the level shows, and where and when the autopilot first saw it.</summary>
    struct Sighting
    {
        public GameObject Shown;
        public float Width;
        public float SeenAt;
        public TrackItem Seen;
    }

    public override void Start()
    {
        motion = Follower.GetComponent<SplineAnimator>();
        int level = CrossSceneState.LevelNo;
        if (level < 1 || Controller.GameLevels == null || level > Controller.GameLevels.Length) return;
        var group = Controller.GameLevels[level - 1];
        coins = Sightings(group, "Coin");
        hurdles = Sightings(group, "Hurdle");
        boosts = Sightings(group, "NOS");
        // Room for every item at once, so a racing tick never grows a list.
        knownCoins.Capacity = Math.Max(knownCoins.Capacity, coins.Length);
        knownHurdles.Capacity = Math.Max(knownHurdles.Capacity, hurdles.Length);
        knownBoosts.Capacity = Math.Max(knownBoosts.Capacity, boosts.Length);
    }

    /// <summary>The level's objects that carry a tag, with the width each shows across the slide.</summary>
    static Sighting[] Sightings(GameObject group, string tag)
    {
        var result = new List<Sighting>();
        if (group == null) return Array.Empty<Sighting>();
        foreach (var child in group.Transform.Children)
        {
            var go = child.GameObject;
            if (go.Tag != tag) continue;
            var box = go.GetComponent<BoxCollider>();
            result.Add(new Sighting { Shown = go, Width = box != null ? box.Size.X : 0f, SeenAt = float.NaN });
        }
        return result.ToArray();
    }

    public void Update()
    {
        if (DriveResultPanels && DriveResults()) return;
        var path = motion?.spline;
        if (path == null || Rider == null) return;
        float now = Time.Time;
        // Eyes on the slide from the countdown on; hands on the buttons once the race is on.
        float seenP = path.ClosestParameter(Rider.Transform.Position);
        float seenX = Across(path, seenP, Rider.Transform.Position);
        Remember(now, seenP, seenX);
        var cam = Host.MainCamera;
        Look(cam, path, coins, seenP, knownCoins);
        Look(cam, path, hurdles, seenP, knownHurdles);
        Look(cam, path, boosts, seenP, knownBoosts);
        if (!Controller.control.ActiveInHierarchy || !motion.Enabled)
        {
            Hold(0);
            return;
        }
        Recall(now, out float p, out float x, out float speed);
        float target = Policy.Choose(p, x, speed, Controller.LeftRightTurnSpeed, knownCoins, knownHurdles, knownBoosts, NothingTaken);
        if (x < target - DeadBand) Hold(1);
        else if (x > target + DeadBand) Hold(-1);
        else Hold(0);
    }

    /// <summary>A point's place across the slide at p: along the path's right, as the slide's own frame lies.</summary>
    static float Across(SplinePath path, float p, Vector3 world)
    {
        var right = Vector3.Transform(Vector3.UnitX, path.OrientationAt(p));
        return Vector3.Dot(world - path.PositionAt(p), right);
    }

    void Remember(float now, float p, float x)
    {
        history[historyNext] = new Glance { Time = now, P = p, X = x, DeltaSeconds = Time.DeltaTime, Held = holding };
        historyNext = (historyNext + 1) % HistoryLength;
        if (historyCount < HistoryLength) historyCount++;
    }

    /// <summary>
    /// Where the rider is now, as far as the autopilot can tell: where it saw it a reaction time ago, moved on by the
    /// speed it saw then and sideways by the buttons it has held since.
    /// </summary>
    void Recall(float now, out float p, out float x, out float speed)
    {
        int newest = (historyNext - 1 + HistoryLength) % HistoryLength;
        int seen = newest, steps = 0;
        while (steps + 1 < historyCount && now - history[seen].Time < ReactionSeconds)
        {
            seen = (seen - 1 + HistoryLength) % HistoryLength;
            steps++;
        }
        var old = history[seen];
        // Its speed as seen then: how far it had come over the reaction time before.
        int before = seen, back = 0;
        while (back + 1 < historyCount - steps && old.Time - history[before].Time < 0.25f)
        {
            before = (before - 1 + HistoryLength) % HistoryLength;
            back++;
        }
        float span = old.Time - history[before].Time;
        speed = span > 0 ? (old.P - history[before].P) / span : motion.speed;
        float shift = 0;
        float turn = Controller.LeftRightTurnSpeed;
        for (int i = seen, k = 0; k < steps; k++)
        {
            i = (i + 1) % HistoryLength;
            // A button held in one tick moves the rider in the next.
            shift += history[(i - 1 + HistoryLength) % HistoryLength].Held * turn * history[i].DeltaSeconds;
        }
        p = old.P + speed * (now - old.Time);
        x = Math.Clamp(old.X + shift, -CONTROLLER.Band - 0.2f, CONTROLLER.Band + 0.2f);
    }

    /// <summary>Notes the items in view now, and lists those seen at least a reaction time ago that are still there.</summary>
    void Look(Camera cam, SplinePath path, Sighting[] items, float p, List<TrackItem> known)
    {
        known.Clear();
        float now = Time.Time;
        for (int i = 0; i < items.Length; i++)
        {
            ref var s = ref items[i];
            // Taken coins and broken hurdles are gone from the slide.
            if (s.Shown == null || s.Shown.IsDestroyed || !s.Shown.ActiveInHierarchy) continue;
            if (float.IsNaN(s.SeenAt))
            {
                if (cam == null || !InView(cam, s.Shown.Transform.Position, out var v)) continue;
                s.SeenAt = now;
                s.Seen = ReadPlace(cam, path, v, s.Width);
            }
            if (s.Seen.P < p - 0.01f) continue;
            if (now - s.SeenAt >= ReactionSeconds) known.Add(s.Seen);
        }
        // The policy looks along the slide in order.
        SortByP(known);
    }

    bool InView(Camera cam, Vector3 at, out Vector3 v)
    {
        v = cam.WorldToViewportPoint(at);
        float reach = MathF.Min(cam.FarClip, SightMetres);
        return v.Z > cam.NearClip && v.Z < reach && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    /// <summary>The place on the slide of what shows at a screen point and depth, misjudged across by the setting.</summary>
    TrackItem ReadPlace(Camera cam, SplinePath path, Vector3 viewport, float width)
    {
        var world = FromViewport(cam, viewport);
        float p = path.ClosestParameter(world);
        float lateral = Across(path, p, world);
        if (MisjudgeShare > 0) lateral += (Random.Value * 2f - 1f) * MisjudgeShare * CONTROLLER.Band;
        return new TrackItem(p, lateral, width);
    }

    /// <summary>The world point that shows at a viewport point and depth: the camera's projection undone.</summary>
    static Vector3 FromViewport(Camera cam, Vector3 v)
    {
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        var local = new Vector3((2f * v.X - 1f) * v.Z * tan * cam.Aspect, (2f * v.Y - 1f) * v.Z * tan, v.Z);
        return cam.Transform.Position + Vector3.Transform(local, cam.Transform.Rotation);
    }

    static void SortByP(List<TrackItem> items)
    {
        // Insertion sort: the list is short and almost in order, and it allocates nothing.
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].P > item.P)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    void Hold(int direction)
    {
        holding = direction;
        var button = direction < 0 ? LeftButton : direction > 0 ? RightButton : null;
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
        Hold(0);
        resultWait += Time.UnscaledDeltaTime;
        if (resultWait < ResultPauseSeconds || Host.Ads.OverlayVisible) return true;
        resultWait = 0;
        var panel = Controller.LevelCompletePanel.ActiveInHierarchy ? Controller.LevelCompletePanel : Controller.LevelFailPanel;
        panel.FindChild(press)?.GetComponent<UIButton>()?.Click();
        return true;
    }
}

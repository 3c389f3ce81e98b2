using SlideRace.Autopilot;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests;

/// <summary>The outcome of one race in the real race scene; <c>RaceTicks</c> from "GO!" to the player's finish.</summary>
public sealed record RaceOutcome(int Level, bool Won, int Coins, float MarginSeconds, bool Finished, int Hurdles, int Boosts, long RaceTicks);

/// <summary>Runs one level of the real race scene headless, drawn at 60 frames per second unless told otherwise.</summary>
public static class RaceRun
{
    /// <summary>Notes the tick the player set off in and the tick the finish slowed time down.</summary>
    sealed class RaceClock : Component
    {
        public SplineAnimator Player;
        public long StartTick = -1, FinishTick = -1;

        public override void Update()
        {
            if (StartTick < 0 && Player.Enabled) StartTick = Time.FrameCount;
            if (StartTick >= 0 && FinishTick < 0 && Time.TimeScale < 0.5f) FinishTick = Time.FrameCount;
        }
    }

    public static RaceOutcome Play(int level, bool autopilot, int seed = 7, float frame = TestHost.Frame)
    {
        CrossSceneState.Reset();
        MainSceneController.LevelNo = level;
        var t = new TestHost(seed);
        SlideRaceGame.Install(t.Host, new GameOptions { FirstScene = "PlayScene" });
        var pilot = t.Host.FindObjectOfType<RaceAutopilot>();
        pilot.DriveResultPanels = false;
        pilot.Enabled = autopilot;
        var controller = t.Host.FindObjectOfType<CONTROLLER>();
        var rules = t.Host.FindObjectOfType<playerC>();
        var player = controller.PlayerRoot.GetComponent<SplineAnimator>();
        var rivals = new List<RivalMotion>();
        t.Host.FindObjectsOfType(rivals);
        var clock = new RaceClock { Player = player };
        t.Add("race clock", clock);

        float? margin = null;
        int hurdles = 0, boosts = 0;
        bool wasBraking = false, wasBoosting = false;
        bool Done() => controller.LevelCompletePanel.ActiveSelf || controller.LevelFailPanel.ActiveSelf;
        bool ok = t.StepUntil(() =>
        {
            if (playerC.speedbrake && !wasBraking) hurdles++;
            if (playerC.SpeedNOS && !wasBoosting) boosts++;
            wasBraking = playerC.speedbrake;
            wasBoosting = playerC.SpeedNOS;
            if (margin == null && playerC.winner != 0 || margin == null && t.Time.TimeScale < 0.5f && t.Time.TimeScale > 0.1f)
            {
                // The first crossing: how far the player is ahead of the best rival, in seconds at cruise speed.
                float mine = Progress(player.passedTime + player.offSet);
                float best = 0;
                foreach (var r in rivals)
                    if (r.Enabled && r.GameObject.ActiveInHierarchy) best = MathF.Max(best, Progress(r.passedTime + r.offSet));
                margin = (mine - best) / SplineAnimator.CruiseSpeed;
            }
            return Done();
        }, maxRealSeconds: 150, frame: frame);
        int coins = (int)MathF.Round(rules.health / 1.98f);
        return new RaceOutcome(level, controller.LevelCompletePanel.ActiveSelf, coins, margin ?? float.NaN, ok, hurdles, boosts, clock.FinishTick - clock.StartTick);
    }

    static float Progress(float v) => Math.Clamp(v, 0f, 1f);
}

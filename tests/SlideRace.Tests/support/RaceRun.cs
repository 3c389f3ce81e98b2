using SlideRace.Autopilot;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests;

/// <summary>The outcome of one race in the real race scene.</summary>
public sealed record RaceOutcome(int Level, bool Won, int Coins, float MarginSeconds, bool Finished, int Hurdles, int Boosts);

/// <summary>Runs one level of the real race scene headless at 60 frames per second.</summary>
public static class RaceRun
{
    public static RaceOutcome Play(int level, bool autopilot, int seed = 7)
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
        }, maxRealSeconds: 150);
        int coins = (int)MathF.Round(rules.health / 1.98f);
        return new RaceOutcome(level, controller.LevelCompletePanel.ActiveSelf, coins, margin ?? float.NaN, ok, hurdles, boosts);
    }

    static float Progress(float v) => Math.Clamp(v, 0f, 1f);
}

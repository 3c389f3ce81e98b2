using SlideRace.Engine;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests;

/// <summary>The outcome of one race in the real race scene.</summary>
/// <param name="MarginSeconds">At the first crossing of the finish, how far the player is ahead of the best rival, in seconds at cruise speed.</param>
/// <param name="LeadChanges">How often the lead passed between the player and the rivals before the first crossing.</param>
/// <param name="RivalOnScreenShare">Share of the racing ticks in which a rival was inside the view of the camera on screen.</param>
/// <param name="RaceTicks">Ticks from "GO!" to the player's finish.</param>
/// <param name="Place">The player's place at its crossing: 1 plus the rivals ahead of it then.</param>
/// <param name="RivalGapSeconds">At the player's crossing, how far the nearest rival is from it, in seconds at cruise speed.</param>
public sealed record RaceOutcome(int Level, bool Won, int Coins, float MarginSeconds, bool Finished, int Hurdles, int Boosts, int LeadChanges, float RivalOnScreenShare, long RaceTicks, int Place = 0, float RivalGapSeconds = float.NaN)
{
    public override string ToString() =>
        $"level {Level}: {(Won ? "won" : "lost")}, place {Place}, coins {Coins}, margin {MarginSeconds:0.00} s, rival gap {RivalGapSeconds:0.00} s, hurdles {Hurdles}, boosts {Boosts}, lead changes {LeadChanges}, rival on screen {RivalOnScreenShare:P0}";
}

/// <summary>Who rides the player's rider: the fair autopilot, the same at the casual setting, or nobody.</summary>
public enum RaceRider { Idle, Fair, Casual }

/// <summary>Runs one level of the real race scene headless, drawn at 60 frames per second unless told otherwise.</summary>
public static class RaceRun
{
    /// <summary>Notes the tick the player set off in and the tick the finish slowed time down.</summary>
    sealed class RaceClock : Component, IFrameStep
    {
        public SplineAnimator Player;
        public long StartTick = -1, FinishTick = -1;

        public void Update()
        {
            if (StartTick < 0 && Player.Enabled) StartTick = Time.FrameCount;
            if (StartTick >= 0 && FinishTick < 0 && Time.TimeScale < 0.5f) FinishTick = Time.FrameCount;
        }
    }

    public static RaceOutcome Play(int level, bool autopilot, int seed = 7, float frame = TestHost.Frame) =>
        Play(level, autopilot ? RaceRider.Fair : RaceRider.Idle, seed, frame);

    public static RaceOutcome Play(int level, RaceRider rider, int seed = 7, float frame = TestHost.Frame)
    {
        var race = LiveRace.Open(level, seed);
        race.Pilot.Enabled = rider != RaceRider.Idle;
        if (rider == RaceRider.Casual) race.Pilot.PlayCasually();
        var t = race.Test;
        var clock = new RaceClock { Player = race.Player };
        t.Add("race clock", clock);
        var controller = race.Controller;
        var player = race.Player;
        var rivals = race.Rivals;
        // A rival's place in the main path's terms: the nearest point of the main path, so a rival path of another
        // length or shape is measured where the rival really is.
        var mainPath = t.Host.FindWithTag("MainPath").GetComponent<SplinePath>();
        float MainP(RivalMotion r) => mainPath.ClosestParameter(r.Transform.Position);

        float? margin = null;
        int place = 0;
        float gap = float.NaN;
        int hurdles = 0, boosts = 0, leadChanges = 0, racingTicks = 0, rivalSeen = 0;
        int leader = -1;
        bool wasBraking = false, wasBoosting = false;
        bool ok = t.StepUntil(() =>
        {
            if (CrossSceneState.speedbrake && !wasBraking) hurdles++;
            if (CrossSceneState.SpeedNOS && !wasBoosting) boosts++;
            wasBraking = CrossSceneState.speedbrake;
            wasBoosting = CrossSceneState.SpeedNOS;
            bool racing = player.Enabled && controller.control.ActiveSelf;
            if (margin == null && racing)
            {
                float mine = Progress(player.passedTime + player.offSet);
                float best = float.MinValue;
                foreach (var r in rivals) best = MathF.Max(best, MainP(r));
                if (CrossSceneState.winner != 0 || t.Time.TimeScale < 0.5f && t.Time.TimeScale > 0.1f)
                {
                    margin = (mine - best) / SplineAnimator.CruiseSpeed;
                    place = 1;
                    gap = float.MaxValue;
                    foreach (var r in rivals)
                    {
                        if (MainP(r) > mine) place++;
                        gap = MathF.Min(gap, MathF.Abs(mine - MainP(r)) / SplineAnimator.CruiseSpeed);
                    }
                }
                else
                {
                    int now = mine >= best ? 0 : 1;
                    if (leader >= 0 && now != leader) leadChanges++;
                    leader = now;
                    racingTicks++;
                    var cam = t.Host.MainCamera;
                    foreach (var r in rivals)
                    {
                        var v = cam.WorldToViewportPoint(r.Transform.Position);
                        if (v.Z > cam.NearClip && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1)
                        {
                            rivalSeen++;
                            break;
                        }
                    }
                }
            }
            return race.Ended;
        }, maxRealSeconds: 150, frame: frame);
        int coins = (int)MathF.Round(race.Rules.health / 1.98f);
        return new RaceOutcome(level, controller.LevelCompletePanel.ActiveSelf, coins, margin ?? float.NaN, ok, hurdles, boosts,
            leadChanges, racingTicks == 0 ? 0 : rivalSeen / (float)racingTicks, clock.FinishTick - clock.StartTick, place, gap);
    }

    static float Progress(float v) => Math.Clamp(v, 0f, 1f);
}

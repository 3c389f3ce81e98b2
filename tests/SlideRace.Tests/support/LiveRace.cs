using System.Numerics;
using SlideRace.Autopilot;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests;

/// <summary>The real race scene of one level, headless, with the autopilot off unless a test turns it on.</summary>
public sealed class LiveRace
{
    LiveRace(TestHost test)
    {
        Test = test;
        Controller = test.Host.FindObjectOfType<CONTROLLER>();
        Rules = test.Host.FindObjectOfType<playerC>();
        Pilot = test.Host.FindObjectOfType<RaceAutopilot>();
        Pilot.DriveResultPanels = false;
        Pilot.Enabled = false;
        Player = Controller.PlayerRoot.GetComponent<SplineAnimator>();
        var rivals = new List<RivalMotion>();
        test.Host.FindObjectsOfType(rivals);
        Rivals = rivals.Where(r => r.GameObject.ActiveInHierarchy).ToArray();
    }

    public TestHost Test { get; }
    public CONTROLLER Controller { get; }
    public playerC Rules { get; }
    public RaceAutopilot Pilot { get; }
    public SplineAnimator Player { get; }
    /// <summary>The rivals that race on this level.</summary>
    public RivalMotion[] Rivals { get; }

    /// <summary>The race scene of a level, built from the game's level table or from the one handed in.</summary>
    public static LiveRace Open(int level, int seed = 7, IReadOnlyList<SlideRace.Scenes.World.LevelDesign> levels = null)
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = level;
        // Names as the match-making leaves them.
        var settings = new MemorySettingsStore();
        settings.SetString("PlayerName", "Ava");
        settings.SetString("OtherName", "Rex");
        settings.SetString("OtherName1", "Mia");
        var test = new TestHost(seed, settings);
        SlideRaceGame.Install(test.Host, new GameOptions { FirstScene = "PlayScene", Levels = levels ?? SlideRace.Scenes.World.LevelDesign.All, Assets = SharedAssets.Game });
        return new LiveRace(test);
    }

    public bool Ended => Controller.LevelCompletePanel.ActiveSelf || Controller.LevelFailPanel.ActiveSelf;

    /// <summary>Runs the countdown until the riders are released.</summary>
    public LiveRace StartRacing()
    {
        Assert.True(Test.StepUntil(() => Player.Enabled && Controller.control.ActiveInHierarchy, maxRealSeconds: 10), "the race did not start");
        return this;
    }

    /// <summary>Slides a boost pad of the level under the player's rider and runs until the rider has taken it.</summary>
    public void TakeBoost() => Take("NOS", () => CrossSceneState.SpeedNOS);

    /// <summary>Slides an item of the level with the tag under the player's rider and runs until the condition holds.</summary>
    public void Take(string tag, Func<bool> taken)
    {
        var item = Test.Host.FindWithTag(tag);
        Assert.True(Test.StepUntil(() =>
        {
            if (taken()) return true;
            if (item.ActiveInHierarchy) item.Transform.Position = Controller.Player.Transform.Position - new Vector3(0, 0.3f, 0);
            return false;
        }, maxRealSeconds: 2), $"the rider did not take the {tag}");
    }
}

using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.Scenes.Ghosts;
using SlideRace.State;

namespace SlideRace.Tests.Scenes;

/// <summary>
/// A race of one level, headless, with a folder for its ghost: the rivals can be held at the start and the bar
/// filled so the player wins, and the player steers by a script tick by tick.
/// </summary>
public sealed class GhostRace : IDisposable
{
    public const int Level = 2;

    GhostRace(TestHost test, string folder)
    {
        Test = test;
        Folder = folder;
        Controller = test.Host.FindObjectOfType<CONTROLLER>();
        Rules = test.Host.FindObjectOfType<playerC>();
        Motion = Controller.PlayerRoot.GetComponent<SplineAnimator>();
        Ghost = test.Host.FindObjectOfType<GhostRider>();
        var pilot = test.Host.FindObjectOfType<SlideRace.Autopilot.RaceAutopilot>();
        pilot.DriveResultPanels = false;
        pilot.Enabled = false;
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public string Folder { get; }
    public CONTROLLER Controller { get; }
    public playerC Rules { get; }
    public SplineAnimator Motion { get; }
    public GhostRider Ghost { get; }
    public SplinePath Path => Ghost.Path;
    public string GhostPath => GhostFile.PathOf(Folder, Level);
    public int Boosts { get; private set; }
    public int Brakes { get; private set; }

    public static GhostRace Open(string folder, ISettingsStore settings, int seed = 7, string ghostFolder = "")
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = Level;
        var test = new TestHost(seed, settings);
        SlideRaceGame.Install(test.Host, new GameOptions
        {
            FirstScene = "PlayScene",
            Assets = SharedAssets.Game,
            GhostFolder = ghostFolder == "" ? folder : ghostFolder,
        });
        // The music joins on the tick after its worker has mixed it; on a busy machine that could fall in a racing
        // tick measured for allocations, where in the game it comes long before.
        Assert.True(SlideRace.Scenes.Content.SoundBank.MusicAhead?.Wait(TimeSpan.FromSeconds(60)) ?? true, "the music was never mixed");
        return new GhostRace(test, folder);
    }

    public static MemorySettingsStore Profile()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("PlayerName", "Ava");
        settings.SetString("OtherName", "Rex");
        settings.SetString("OtherName1", "Mia");
        return settings;
    }

    /// <summary>Runs the countdown; the first tick after it is the riders' first tick of motion.</summary>
    public GhostRace StartRacing()
    {
        bool read = false;
        while (!Motion.Enabled)
        {
            Assert.True(Host.Time.FrameCount < 60 * 10, "the race did not start");
            Host.Tick();
            if (read) continue;
            // The ghost's file is read on a worker while the countdown runs; headless, the countdown takes no real
            // time at all, so wait for the read as the player's three seconds would.
            read = true;
            Assert.True(GhostStore.Flush(TimeSpan.FromSeconds(20)), "the ghost's file was not read");
        }
        return this;
    }

    /// <summary>Holds the rivals where they start and fills the bar: the player wins at the line.</summary>
    public GhostRace SureWin()
    {
        var rivals = new List<RivalMotion>();
        Host.FindObjectsOfType(rivals);
        foreach (var rival in rivals) rival.Enabled = false;
        Rules.health = 100;
        Rules.healthBar.FillAmount = 1;
        return this;
    }

    /// <summary>Where the player's progress along the slide is, 0 to 1.</summary>
    public float Progress => SplinePath.WrapParameter(Motion.passedTime + Motion.offSet, Motion.wrapMode);

    /// <summary>
    /// Races to the line, steering toward the lateral place the script asks for at each progress (null: no keys), and
    /// gives the rider's place after every tick from the first tick of motion to the line.
    /// </summary>
    public List<Vector3> RaceToTheLine(Func<float, float?> lateralAt, Action<int> everyTick = null)
    {
        var places = new List<Vector3>();
        bool wasBoosting = false, wasBraking = false;
        while (Controller.Reward == null)
        {
            Assert.True(places.Count < 60 * 120, "the race did not reach the line");
            Steer(lateralAt(Progress));
            Host.Tick();
            places.Add(Controller.Player.Transform.Position);
            everyTick?.Invoke(places.Count);
            if (CrossSceneState.SpeedNOS && !wasBoosting) Boosts++;
            if (CrossSceneState.speedbrake && !wasBraking) Brakes++;
            wasBoosting = CrossSceneState.SpeedNOS;
            wasBraking = CrossSceneState.speedbrake;
        }
        Test.Input.ReleaseKey(Key.LeftArrow);
        Test.Input.ReleaseKey(Key.RightArrow);
        return places;
    }

    /// <summary>Holds the arrow toward a lateral place (null: neither).</summary>
    public void Steer(float? target)
    {
        float x = Controller.Player.Transform.LocalPosition.X;
        Hold(Key.LeftArrow, target is float l && x > l + 0.25f);
        Hold(Key.RightArrow, target is float r && x < r - 0.25f);
    }

    void Hold(Key key, bool down)
    {
        if (down && !Test.Input.GetKey(key)) Test.Input.PressKey(key);
        else if (!down && Test.Input.GetKey(key)) Test.Input.ReleaseKey(key);
    }

    /// <summary>Runs on after the line until the ghost written there is on disk.</summary>
    public void WaitForTheDisk()
    {
        for (int i = 0; i < 3; i++) Host.Tick();
        Assert.True(GhostStore.Flush(TimeSpan.FromSeconds(20)), "the ghost's file operations did not finish");
    }

    public void Dispose() => CrossSceneState.Reset();
}

/// <summary>
/// The player's best winning run of a level, stored and raced again as a ghost: a replay follows the stored run to
/// the bit at every tick; a damaged or foreign file, or one of another layout, is refused and the race runs without
/// it; the setting hides it; only a winning new best is stored; and a ghost changes nothing of the race.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class GhostTests : IClassFixture<GhostTests.RecordedRun>, IDisposable
{
    /// <summary>One winning run of the level, raced once for the class: varied steering, a boost taken, hurdles hit.</summary>
    public sealed class RecordedRun : IDisposable
    {
        public readonly string Folder = Temp();
        public readonly byte[] Bytes;
        public readonly List<Vector3> Places;
        public readonly int Boosts, Brakes;
        public readonly string Log;

        public RecordedRun()
        {
            var design = SlideRace.Scenes.World.LevelDesign.All[GhostRace.Level - 1];
            using var race = GhostRace.Open(Folder, GhostRace.Profile()).StartRacing().SureWin();
            // Out to each boost shortly before it and back to the middle, where every hurdle reaches; a swerve early on.
            Places = race.RaceToTheLine(p =>
            {
                foreach (var boost in design.Boosts)
                    if (p > boost.P - 0.05f && p < boost.P + 0.005f) return boost.Lateral;
                if (p > 0.005f && p < 0.02f) return -2.5f;
                return p < 0.3f ? 0f : null;
            });
            race.WaitForTheDisk();
            Boosts = race.Boosts;
            Brakes = race.Brakes;
            Log = string.Join("\n", race.Test.Log.Lines.Select(l => l.Text));
            Bytes = File.ReadAllBytes(race.GhostPath);
        }

        public void Dispose() => Delete(Folder);
    }

    readonly RecordedRun recorded;
    readonly string folder = Temp();

    public GhostTests(RecordedRun recorded) => this.recorded = recorded;

    public void Dispose() => Delete(folder);

    static string Temp() => Path.Combine(Path.GetTempPath(), "slide-race-ghost-" + Guid.NewGuid().ToString("N"));

    static void Delete(string path)
    {
        // A file set aside or written on the worker is done with first.
        GhostStore.Flush(TimeSpan.FromSeconds(20));
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>A folder holding the recorded ghost (as the bytes given), and a profile whose best is that run.</summary>
    ISettingsStore WithGhost(byte[] bytes = null)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(GhostFile.PathOf(folder, GhostRace.Level), bytes ?? recorded.Bytes);
        var settings = GhostRace.Profile();
        settings.SetInt(Rewards.BestTimeKey(GhostRace.Level), 1);
        return settings;
    }

    [Fact]
    public void TheRecordedRunSteeredHitAHurdleAndTookABoost()
    {
        Assert.True(recorded.Boosts >= 1, "the recorded run took no boost:\n" + recorded.Log);
        Assert.True(recorded.Brakes >= 1, "the recorded run hit no hurdle");
        var lateral = recorded.Places.Select(p => p.X).ToArray();
        Assert.True(lateral.Max() - lateral.Min() > 3f, "the recorded run hardly steered");
        Assert.Contains("Ghost stored", recorded.Log);
    }

    [Fact]
    public void AReplayFollowsTheStoredRunAtEveryTick()
    {
        // Another seed, and a player who dodges the hurdles the recorded run hit, so it gets ahead of the ghost and
        // takes boosts first: nothing of this race decides where the ghost goes.
        var design = SlideRace.Scenes.World.LevelDesign.All[GhostRace.Level - 1];
        float? Dodge(float p)
        {
            foreach (var boost in design.Boosts)
                if (p > boost.P - 0.05f && p < boost.P + 0.005f) return boost.Lateral;
            foreach (var hurdle in design.Hurdles)
                if (p > hurdle.P - 0.03f && p < hurdle.P + 0.005f) return hurdle.Lateral > 0 ? -3.4f : 3.4f;
            return null;
        }
        using var race = GhostRace.Open(folder, WithGhost(), seed: 99).StartRacing();
        Assert.True(race.Ghost.HasGhost, string.Join("\n", race.Test.Log.Lines.Select(l => l.Text)));
        var mismatches = new List<string>();
        int compared = 0, boostsTakenFirst = 0;
        bool wasBoosting = false;
        for (int tick = 0; tick < 60 * 120 && race.Ghost.TicksReplayed < recorded.Places.Count; tick++)
        {
            race.Steer(race.Controller.Reward == null ? Dodge(race.Progress) : null);
            int before = race.Ghost.TicksReplayed;
            race.Host.Tick();
            int k = race.Ghost.TicksReplayed;
            // Past the player's line the race runs slowly, and the ghost with it: a tick replays one or none.
            Assert.InRange(k - before, 0, 1);
            if (k == before) continue;
            compared++;
            var at = race.Ghost.Rider.Position;
            if (at != recorded.Places[k - 1] && mismatches.Count < 5) mismatches.Add($"tick {k}: {at} for {recorded.Places[k - 1]}");
            if (CrossSceneState.SpeedNOS && !wasBoosting && race.Path.ClosestParameter(at) < race.Progress - 0.002f) boostsTakenFirst++;
            wasBoosting = CrossSceneState.SpeedNOS;
        }
        Assert.Empty(mismatches);
        Assert.Equal(recorded.Places.Count, compared);
        Assert.True(boostsTakenFirst > 0, "the player took no boost ahead of the ghost");
        Assert.True(race.Ghost.Follower.ActiveSelf, "the ghost was not shown");
        // Past its line it fades and goes.
        for (int i = 0; i < 300 && race.Ghost.Follower.ActiveSelf; i++) race.Host.Tick();
        Assert.False(race.Ghost.Follower.ActiveSelf);
        Assert.Equal(0, race.Host.ErrorCount);
    }

    [Fact]
    public void ARaceWithAGhostRacesAsOneWithout()
    {
        ulong Race(string ghostFolder)
        {
            using var race = GhostRace.Open(folder, WithGhost(), seed: 5, ghostFolder: ghostFolder).StartRacing();
            ulong hash = PlaceHash.Empty;
            var riders = new[] { race.Controller.PlayerRoot, race.Controller.Player, race.Controller.PlayerAI };
            for (int i = 0; i < 60 * 40 && race.Controller.Reward == null; i++)
            {
                race.Host.Tick();
                foreach (var rider in riders) hash = PlaceHash.Add(hash, rider.Transform.Position);
            }
            hash = PlaceHash.Add(hash, CrossSceneState.winner);
            hash = PlaceHash.Add(hash, race.Rules.health);
            if (ghostFolder != null) Assert.True(race.Ghost.TicksReplayed > 0, "the ghost did not race");
            return hash;
        }

        Assert.Equal(Race(ghostFolder: null), Race(ghostFolder: folder));
    }

    sealed class SilentLog : ILog
    {
        public void Info(string line) { }
        public void Error(string line) => Errors++;
        public int Errors;
    }

    [Fact]
    public void ARacingTickWithAGhostAllocatesNothing()
    {
        var log = new SilentLog();
        var host = new GameHost(new HostOptions { Seed = 5, Log = log, Settings = WithGhost() });
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = GhostRace.Level;
        SlideRaceGame.Install(host, new GameOptions { FirstScene = "PlayScene", Autoplay = true, Assets = SharedAssets.Game, GhostFolder = folder });
        // A race first makes what every race shares; the second is measured from its first coin on.
        for (int race = 0; race < 2; race++)
        {
            if (race == 1) host.LoadSceneNow("PlayScene");
            var ghost = host.FindObjectOfType<GhostRider>();
            var rules = host.FindObjectOfType<playerC>();
            // The ghost's file is read on a worker during the countdown, which headless takes no real time: wait for
            // the read as the player's three seconds would, or the ghost sits this race out and the loop never ends.
            host.Tick();
            Assert.True(GhostStore.Flush(TimeSpan.FromSeconds(20)), "the ghost's file was not read");
            long start = host.Time.FrameCount;
            while (!ghost.Racing || rules.health == 0)
            {
                Assert.True(host.Time.FrameCount - start < 60 * 60, $"race {race}: the ghost never raced or no coin was caught");
                host.Tick();
            }
            for (int i = 0; i < 70; i++) host.Tick();
            long allocated = 0;
            int ticks = 0;
            string where = "";
            while (ghost.Racing && host.Time.TimeScale == 1f)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Tick();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The line slows time and starts the end's sequences once: no longer a racing tick.
                if (host.Time.TimeScale != 1f) break;
                allocated += bytes;
                if (bytes > 0 && where.Length < 400) where += $" tick {ticks}: {bytes} B, label {ghost.Marker.m_icon?.GameObject.ActiveSelf};";
                ticks++;
            }
            if (race == 0) continue;
            Assert.True(ticks > 60 * 10, $"the ghost raced only {ticks} measured ticks");
            Assert.Equal(0, log.Errors);
            Assert.True(allocated == 0, $"{allocated} B allocated in {ticks} racing ticks with a ghost:{where}");
        }
    }

    public enum Damage { FlippedByte, CutShort, OtherLayout, OtherLevel, Oversized, Foreign, Empty }

    [Theory]
    [InlineData(Damage.FlippedByte, "checksum")]
    [InlineData(Damage.CutShort, "checksum")]
    [InlineData(Damage.OtherLayout, "the level has changed")]
    [InlineData(Damage.OtherLevel, "another level")]
    [InlineData(Damage.Oversized, "larger than")]
    [InlineData(Damage.Foreign, "not a ghost file")]
    [InlineData(Damage.Empty, "cut short")]
    public void ADamagedGhostIsRefusedAndTheRaceRunsWithoutIt(Damage damage, string reason)
    {
        var bytes = (byte[])recorded.Bytes.Clone();
        switch (damage)
        {
            case Damage.FlippedByte:
                bytes[bytes.Length / 2] ^= 0x10;
                break;
            case Damage.CutShort:
                bytes = bytes[..(bytes.Length - 40)];
                break;
            case Damage.OtherLayout:
                // A whole, well-made file, raced on a course with other hurdles.
                bytes[12] ^= 1;
                Reseal(bytes);
                break;
            case Damage.OtherLevel:
                bytes[8] = GhostRace.Level + 1;
                Reseal(bytes);
                break;
            case Damage.Oversized:
                bytes = new byte[GhostFile.MaxBytes + 1];
                break;
            case Damage.Foreign:
                bytes = System.Text.Encoding.UTF8.GetBytes(new string('x', 400));
                break;
            case Damage.Empty:
                bytes = Array.Empty<byte>();
                break;
        }
        using var race = GhostRace.Open(folder, WithGhost(bytes)).StartRacing();
        for (int i = 0; i < 120; i++) race.Host.Tick();

        Assert.False(race.Ghost.HasGhost);
        Assert.False(race.Ghost.Follower.ActiveSelf);
        var log = string.Join("\n", race.Test.Log.Lines.Select(l => l.Text));
        Assert.Contains($"Ghost of level {GhostRace.Level} refused: ", log);
        Assert.Contains(reason, log);
        Assert.True(race.Progress > 0.05f, "the race did not go on");
        Assert.Equal(0, race.Host.ErrorCount);
        // Set aside, so it is not read again, and kept, so nothing is lost; one too large to read stays unread.
        Assert.True(GhostStore.Flush(TimeSpan.FromSeconds(20)));
        Assert.Equal(damage != Damage.Oversized, File.Exists(race.GhostPath + ".refused"));
    }

    [Theory]
    [InlineData("FIFO")]
    [InlineData("device")]
    [InlineData("folder")]
    [InlineData("symlink loop")]
    [InlineData("dangling symlink")]
    public void SomethingElseWhereTheGhostBelongsIsLeftAloneAndTheRaceRunsWithoutIt(string kind)
    {
        Directory.CreateDirectory(folder);
        string path = GhostFile.PathOf(folder, GhostRace.Level);
        HostileFiles.Make(kind, path);
        using var race = GhostRace.Open(folder, GhostRace.Profile()).StartRacing();
        for (int i = 0; i < 120; i++) race.Host.Tick();

        Assert.False(race.Ghost.HasGhost);
        Assert.Contains(race.Test.Log.Lines, l => l.Text.StartsWith($"Ghost of level {GhostRace.Level} refused: "));
        Assert.True(race.Progress > 0.05f, "the race did not go on");
        // Nothing waits behind it: the store's next operation runs.
        Assert.True(GhostStore.Flush(TimeSpan.FromSeconds(20)), "the ghost's reading never ended");
        Assert.NotEqual(FileKind.Missing, RegularFile.Probe(path, followLinks: false, out _));
    }

    static void Reseal(byte[] bytes)
    {
        int body = bytes.Length - 8;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(body), GhostFile.Checksum(bytes.AsSpan(0, body)));
    }

    [Fact]
    public void AGhostThatNoLongerReplaysAsRacedIsDropped()
    {
        // A whole file of this layout whose last checkpoint is not where the replay goes (as after a change of the
        // motion's rules that the layout does not show).
        var bytes = (byte[])recorded.Bytes.Clone();
        int lastCheckpointX = bytes.Length - 8 - 12;
        bytes[lastCheckpointX] ^= 1;
        Reseal(bytes);
        using var race = GhostRace.Open(folder, WithGhost(bytes)).StartRacing();
        race.Host.Tick();

        Assert.False(race.Ghost.HasGhost);
        Assert.Contains(race.Test.Log.Lines, l => l.Text.Contains("no longer replays as it was raced"));
    }

    [Fact]
    public void TheSettingHidesTheGhost()
    {
        var settings = WithGhost();
        settings.SetInt(GameSettings.ShowGhostKey, 0);
        using (var off = GhostRace.Open(folder, settings).StartRacing())
        {
            for (int i = 0; i < 60; i++) off.Host.Tick();
            Assert.False(off.Ghost.HasGhost);
            Assert.False(off.Ghost.Follower.ActiveSelf);
        }

        // Switched off on the pause panel's settings page, the ghost goes at once.
        settings.SetInt(GameSettings.ShowGhostKey, 1);
        using var on = GhostRace.Open(folder, settings).StartRacing();
        on.Host.Tick();
        Assert.True(on.Ghost.Follower.ActiveSelf);
        var page = on.Host.Roots.Select(r => r.GetComponentInChildren<SettingsPage>(includeInactive: true)).First(p => p != null);
        page.ToggleGhost();
        Assert.False(on.Ghost.Follower.ActiveSelf);
        Assert.Equal(0, settings.GetInt(GameSettings.ShowGhostKey, 1));
    }

    public enum Ending { Lost, SlowerWin, FasterWin, FasterWinNudged }

    [Theory]
    [InlineData(Ending.Lost, false)]
    [InlineData(Ending.SlowerWin, false)]
    [InlineData(Ending.FasterWin, true)]
    // Moved by something the replay does not know of: the run would not replay, so the last ghost stays.
    [InlineData(Ending.FasterWinNudged, false)]
    public void OnlyAWinningNewBestIsStored(Ending ending, bool stored)
    {
        var settings = WithGhost();
        // The recorded run's time, about: a slower win leaves it the best, a faster one beats it.
        int bestMs = (int)(recorded.Places.Count * 1000 / 60.0);
        bool faster = ending is Ending.FasterWin or Ending.FasterWinNudged;
        settings.SetInt(Rewards.BestTimeKey(GhostRace.Level), faster ? bestMs * 2 : bestMs / 2);
        using var race = GhostRace.Open(folder, settings).StartRacing();
        if (ending != Ending.Lost) race.SureWin();
        var rider = race.Controller.Player.Transform;
        race.RaceToTheLine(_ => null, tick =>
        {
            if (ending == Ending.FasterWinNudged && tick == 200) rider.LocalPosition += new Vector3(0.01f, 0, 0);
        });
        race.WaitForTheDisk();
        if (ending == Ending.FasterWinNudged) Assert.Contains(race.Test.Log.Lines, l => l.Text.StartsWith($"This run of level {GhostRace.Level} is kept as no ghost"));

        bool replaced = !File.ReadAllBytes(race.GhostPath).AsSpan().SequenceEqual(recorded.Bytes);
        Assert.Equal(stored, replaced);
        if (ending == Ending.Lost) Assert.NotEqual(1, CrossSceneState.winner);
    }
}

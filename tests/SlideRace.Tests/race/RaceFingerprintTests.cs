using SlideRace.Engine;

namespace SlideRace.Tests.Race;

/// <summary>
/// Every level raced by the autopilot and by a rider that never steers, reduced to one hash of every rider's place at
/// every tick and the result. A refactoring that keeps the game's behaviour keeps these; a deliberate change to a
/// level or a rule writes the new values here in the same commit.
/// </summary>
[Trait("Category", "Slow")]
public sealed class RaceFingerprintTests
{
    public static TheoryData<int, bool, string> Races()
    {
        var data = new TheoryData<int, bool, string>();
        for (int level = 1; level <= Expected.Length; level++)
        {
            data.Add(level, true, Expected[level - 1].Autopilot);
            data.Add(level, false, Expected[level - 1].Idle);
        }
        return data;
    }

    static readonly (string Autopilot, string Idle)[] Expected =
    [
        ("2e82820e2bf3b3ad/2237", "c36bc4b963d60e62/2411"),
        ("0cfa64af8a679544/2237", "8c6938316cfb6eea/2405"),
        ("d30d960aa162bcb1/2291", "365db780797ef879/2358"),
        ("10b299f520ac72ef/2291", "9782aaa0b293f884/2352"),
        ("41430b686a4eb140/2291", "9edfa3a47f030634/2307"),
        ("d2ced58bc2c9a323/2321", "97b5cf583d1ff63d/2303"),
        ("f34a637c45f45222/2291", "dd532809e83b92a9/2453"),
        ("4d53d2ac6a759975/2305", "db0894d3ba815cbc/2453"),
        ("3e7204fa3a62037e/2291", "c540c1a0f87d8a5c/2467"),
        ("e5d7ae6a6815b073/2291", "825f0e5a6876b565/2467"),
        ("69b1c43368b22d8d/2321", "3462c24a4b120e27/2467"),
        ("6df8a0228c180644/2291", "938f2eff72997f91/2476"),
        ("8330c38401161fef/2291", "dd548ca4d8db04fa/2476"),
        ("b286a5ecf63774b0/2291", "0f8115d6b38e7192/2489"),
        ("1ca1511e1e6f2022/2291", "8bc966b8fa1d6224/2489"),
        ("9dda4873f9bdd567/2321", "a9fc0ebf1fe880c2/2503"),
        ("37abb0e4c638050a/2321", "8b984f844be1d34e/2503"),
        ("112f2e1f15c99310/2321", "94aff4323b9ecab0/2516"),
        ("a39ec9ca659de37d/2321", "7fd1566b1fb22b47/2516"),
        ("47a4dadb8e65444f/2321", "37f2ae3fc9f1bf48/2530"),
    ];

    [Theory]
    [MemberData(nameof(Races))]
    public void ARaceReplaysToTheSameFingerprint(int level, bool autopilot, string expected)
    {
        Assert.Equal(expected, Fingerprint(level, autopilot));
    }

    /// <summary>FNV-1a over the bits of every rider's position at every tick, then the result and the tick count.</summary>
    public static string Fingerprint(int level, bool autopilot, int seed = 7)
    {
        var race = LiveRace.Open(level, seed);
        race.Pilot.Enabled = autopilot;
        ulong hash = 14695981039346656037UL;
        void Mix(int bits)
        {
            for (int i = 0; i < 4; i++)
            {
                hash ^= (byte)(bits >> (8 * i));
                hash *= 1099511628211UL;
            }
        }
        void MixPosition(GameObject o)
        {
            var p = o.Transform.Position;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
        }
        int ticks = 0;
        bool ended = race.Test.StepUntil(() =>
        {
            ticks++;
            MixPosition(race.Player.GameObject);
            foreach (var r in race.Rivals) MixPosition(r.GameObject);
            return race.Ended;
        }, maxRealSeconds: 150);
        Mix(ended ? 1 : 0);
        Mix(race.Controller.LevelCompletePanel.ActiveSelf ? 1 : 0);
        Mix(ticks);
        return $"{hash:x16}/{ticks}";
    }
}

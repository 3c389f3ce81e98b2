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
        ("21bd65dd850d95d1/2237", "4de4d243d1141da5/2266"),
        ("040e62b7676b0e37/2237", "812ea6fd3065b43a/2291"),
        ("6251127de8299a11/2266", "cc5783b23b958a63/2237"),
        ("2ee919044a0fe479/2266", "f3a8dd58b58a9741/2266"),
        ("60da0ee3a16f7641/2291", "8c7c9dd8447db779/2266"),
        ("26e9f38262bd6a19/2266", "fe91c70194fa45c7/2266"),
        ("b29af183bf591024/2321", "f9120a74a764afb4/2266"),
        ("e633077880ef72ef/2291", "1bbeeaf596553d4a/2305"),
        ("d39cf5d5ff0d3e94/2321", "add29e8346aa6ac7/2291"),
        ("93d22d50df8a8972/2291", "1fa304c4461a1be7/2291"),
        ("c47871a95a6d5868/2321", "5b5ff1ca6eee81b7/2291"),
        ("ffdc4756dfac31a1/2321", "bb223f8e163c274f/2370"),
        ("26cde7eff89b50b6/2321", "c9914241455f697c/2319"),
        ("1a3307b6c5016cd4/2321", "fd25dc4283030937/2370"),
        ("dc03b8897579b797/2291", "b505847a8b4e69f7/2285"),
        ("addf5f8f4cd09d8b/2321", "c859b6f593eab241/2465"),
        ("5fdaca3a0e55edf3/2321", "22e42bc01de0882a/2481"),
        ("592880111f49a449/2321", "fbc19ed3b9a1925d/2481"),
        ("b8c9f65333d95d59/2321", "968d4e08c244f8da/2492"),
        ("756ac05b58c3f200/2321", "1957cfc0dc6774c7/2512"),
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

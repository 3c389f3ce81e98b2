using SlideRace.Engine;

namespace SlideRace.Tests.Race;

/// <summary>
/// Every level raced by the autopilot and by a rider that never steers, reduced to one hash of every rider's place at
/// every tick and the result. A refactoring that keeps the game's behaviour keeps these; a deliberate change to a
/// level or a rule writes the new values here in the same commit.
/// </summary>
[Trait("Category", "Slow")]
[Collection(ProcessWideState.Name)]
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
        ("6b919b9752d1c864/2237", "a07dd6f62b3b13f4/2413"),
        ("634b9ece31818e25/2237", "264137d6c48e3c9f/2409"),
        ("654b9bcf9380d50a/2291", "e93bbe17768137f6/2358"),
        ("89c0f4d6de46536f/2291", "a1a5a41269ff45eb/2351"),
        ("2a236afbe7c14292/2291", "ce16631f3c8691dc/2307"),
        ("b4f7348ba012e0d4/2321", "82bdb6d6fbd2a892/2299"),
        ("9f2e972067703127/2291", "ca8b6336d3014c31/2453"),
        ("6354dff7deffdee0/2305", "1c6d78de9e232fbd/2453"),
        ("9a4f10ed8d699964/2291", "a93c4d4c5d5f3936/2467"),
        ("eecaaebe84aa5a1d/2291", "ff21b166aae3f7e9/2467"),
        ("ad0d59d750786c15/2321", "de175b50e301f1e8/2467"),
        ("5a135312e45923be/2291", "f47f1a47df604cc5/2476"),
        ("2bb70d77e24d64ab/2291", "b46675957b474dec/2476"),
        ("5725bada6ec57cff/2291", "4a04e34b5ec3aa15/2489"),
        ("b7aa089d25de46ab/2291", "07f15f95de502199/2489"),
        ("e26d0318b0da3929/2321", "3c06ff6edb9e29e3/2503"),
        ("7c052ae806b3b0d8/2321", "57855ffb774a28af/2503"),
        ("bdd8d64248be1bf1/2321", "4fa7d584959d8e55/2516"),
        ("59397e78feb6fb73/2321", "66f2ce3bc56de165/2516"),
        ("1b33c36919902fec/2321", "96fe33b8a2b45ac7/2530"),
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

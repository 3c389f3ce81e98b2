using System.Numerics;
using BenchmarkDotNet.Attributes;
using SlideRace.Engine;

namespace SlideRace.Bench;

/// <summary>
/// The contact pass of a race-sized scene, nothing else in the tick: 1,272 trigger volumes along a 2 km line (one in
/// sixteen active, as one level's coins, hurdles and boosts among all twenty levels' are) and three riders with
/// bodies moving along it, entering and leaving volumes as they go.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ContactPassBenchmark
{
    public const int Volumes = 1272;

    GameHost host;
    readonly GameObject[] riders = new GameObject[3];
    float along;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { Seed = 1, Log = new BenchLog() });
        for (int i = 0; i < Volumes; i++)
        {
            var volume = new GameObject("volume" + i) { Components = { i % 3 == 0 ? new BoxCollider { IsTrigger = true, Size = new Vector3(6, 2, 1) } : new SphereCollider { IsTrigger = true, Radius = 0.6f } } };
            volume.Transform.Position = new Vector3((i % 5 - 2) * 1.5f, 0.5f, i * 1.6f);
            volume.SetActive(i % 16 == 0);
            host.Add(volume);
        }
        for (int r = 0; r < riders.Length; r++)
        {
            riders[r] = host.Add(new GameObject("rider" + r) { Components = { new Rigidbody(), new SphereCollider { Radius = 0.8f }, new Counter() } });
        }
        for (int i = 0; i < 120; i++) Tick();
    }

    [Benchmark]
    public void Tick()
    {
        along = (along + 0.35f) % (Volumes * 1.6f);
        for (int r = 0; r < riders.Length; r++) riders[r].Transform.Position = new Vector3(r * 1.5f - 1.5f, 0.5f, along + r * 3f);
        host.Tick();
    }

    /// <summary>Counts contacts, as the game's contact rules would react to them.</summary>
    sealed class Counter : Component
    {
        public int Entered;
        public override void OnTriggerEnter(GameObject other) => Entered++;
    }
}

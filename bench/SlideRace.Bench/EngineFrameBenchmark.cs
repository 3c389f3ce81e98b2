using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SlideRace.Engine;

namespace SlideRace.Bench;

/// <summary>
/// One frame of a headless host with a thousand components, each with a frame step and one endless timed
/// sequence. Divide the time by 1000 for the cost of one component's frame; the allocation column should read
/// zero, as the engine allocates nothing in a steady frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EngineFrameBenchmark
{
    public const int Components = 1000;

    /// <summary>How each component's sequence waits: a frame at a time, or on a cached timed wait.</summary>
    public enum Wait { NextFrame, CachedSeconds }

    [Params(Wait.NextFrame, Wait.CachedSeconds)]
    public Wait Kind { get; set; }

    GameHost host;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { Seed = 1 });
        for (int i = 0; i < Components; i++)
        {
            var go = new GameObject("spinner " + i) { Components = { new Spinner { Kind = Kind } } };
            go.Transform.Position = new Vector3(i % 40, 0, i / 40);
            host.Add(go);
        }
        // Past the start steps, the first waits and any list growth: what is measured is a steady frame.
        for (int i = 0; i < 120; i++) host.Step(1f / 60f);
        if (host.ErrorCount != 0) throw new InvalidOperationException("the benchmark scene logged errors");
    }

    [Benchmark]
    public void Frame() => host.Step(1f / 60f);

    /// <summary>Turns its object each frame and counts in a timed sequence.</summary>
    sealed class Spinner : Component, IFrameStep
    {
        // A tick shorter than a frame, so the cached wait resumes every frame like the frame-by-frame one.
        static readonly WaitForSeconds Tick = new(0.01f);

        public Wait Kind;
        float angle;
        int counted;

        public override void Start() => StartCoroutine(Kind == Wait.NextFrame ? EveryFrame() : OnTicks());

        public void Update()
        {
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Mathx.Euler(0, angle, 0);
        }

        IEnumerator EveryFrame()
        {
            while (true)
            {
                counted++;
                yield return null;
            }
        }

        IEnumerator OnTicks()
        {
            while (true)
            {
                counted++;
                yield return Tick;
            }
        }
    }
}

/*
 * Times one engine frame of 1/60 s while Count tweens run, against the bare frame when Count is 0.
 * Setup starts the tweens and warms the loop up, and the benchmark then only advances that same
 * loop.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Bench;

/// <summary>One engine frame with a thousand endless tweens of every kind running; the empty frame is the baseline.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    HeadlessHost _host = null!;

    [Params(0, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { RenderEachFrame = false };
        // The tweens of case 2 all read and write this one element.
        var sink = new float[1];
        for (int i = 0; i < Count; i++)
        {
            var tr = new SceneObject("T" + i).Transform;
            // With 1000 tweens each kind gets 200. A loop count of -1 never ends, so the load
            // stays constant however many frames are measured.
            switch (i % 5)
            {
                case 0: tr.TweenPosition(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: tr.TweenLocalRotation(new Vector3(0, 0, 90), 0.7f).SetLoops(-1); break;
                case 2: Tweens.To(() => sink[0], v => sink[0] = v, 10f, 0.9f).SetLoops(-1, LoopType.Incremental); break;
                case 3: tr.ShakePosition(0.8f, 0.3f).SetLoops(-1); break;
                default:
                    Tweens.Sequence()
                        .Append(tr.TweenScale(1.5f, 0.3f))
                        .Append(tr.TweenScale(1f, 0.3f).SetEase(Ease.OutBack))
                        .SetLoops(-1);
                    break;
            }
        }
        // 120 frames make 2 s, longer than the longest single pass of 1 s, so looping has begun
        // before measurement.
        for (int i = 0; i < 120; i++) _host.Loop.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Loop.Frame(1f / 60f);
}

/*
 * Measures the runtime's own cost per frame, since the components only count their calls, one in
 * OnFrame and the other in OnAfterFrame.
 */
using BenchmarkDotNet.Attributes;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Scenes;

namespace Kelvora.Bench;

/// <summary>One frame of a scene of 1,000 objects carrying 2,000 trivial components.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private SceneRuntime _runtime = null!;

    public sealed class Ticker : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    public sealed class AfterTicker : Component
    {
        public int Frames;
        protected override void OnAfterFrame() => Frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime(new DebugLog());
        _runtime.Register("Big", scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // Each tenth object is a root and the next nine are its children: for i = 37 the
                // parent is o30, as 37 - 7 = 30. Counting upwards guarantees the root exists
                // before Find looks for it.
                var parent = i % 10 == 0 ? null : scene.Find($"o{i - i % 10}");
                var obj = scene.CreateObject($"o{i}", parent);
                obj.AddComponent<Ticker>();
                obj.AddComponent<AfterTicker>();
            }
        });
        _runtime.LoadSceneNow("Big");
        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Input.SetFrame(default, false);
        _runtime.RunFrame(1f / 60f);
    }
}

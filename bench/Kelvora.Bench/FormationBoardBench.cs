/*
 * Measures the formation board in two scene runtimes that one helper builds and warms up during
 * setup. The resting scene is wired by FormationUi.Board and left alone. The gliding scene gets a
 * bare Animator playing a FormationBoard, so the benchmark alone picks the formation, through the
 * animator's float parameter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;

namespace Kelvora.Bench;

/// <summary>
/// A frame of the board: at rest, the drive sets the same formation every frame and the board
/// only compares it; in a glide, each frame starts a new one and moves all eleven markers.
/// Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FormationBoardBench
{
    private SceneRuntime _resting = null!;
    private SceneRuntime _gliding = null!;
    private Animator _glidingAnimator = null!;
    private int _formation;

    [GlobalSetup]
    public void Setup()
    {
        _resting = Board(withDrive: true, out _);
        _gliding = Board(withDrive: false, out _glidingAnimator);
    }

    [Benchmark]
    public void RestingFrame() => Frame(_resting);

    [Benchmark]
    public void GlidingFrame()
    {
        // Steps before use and wraps round: with three names, starting from 0, the frames get 1,
        // 2, 0, 1. The value differs from the last frame's as long as there are two names or more.
        _formation = (_formation + 1) % FormationBoard.Names.Count;
        _glidingAnimator.SetFloat(Formations.Parameter, _formation);
        Frame(_gliding);
    }

    private static void Frame(SceneRuntime runtime)
    {
        runtime.Input.SetFrame(default, false);
        runtime.RunFrame(1f / 60f);
    }

    private static SceneRuntime Board(bool withDrive, out Animator animator)
    {
        var runtime = new SceneRuntime(new DebugLog());
        // A lambda can't capture an out parameter, so the scene builder fills this local, and it
        // is handed over once LoadSceneNow has run the builder.
        Animator? made = null;
        runtime.Register("Board", scene =>
        {
            var pitch = new WorldRect(-5, -8.4f, 10, 14.4f);
            var markers = new List<SceneObject>();
            for (int i = 0; i < FormationBoard.PlayerCount; i++)
            {
                var marker = scene.CreateObject($"marker{i}");
                marker.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1.2f);
                FormationUi.Draggable(marker, pitch);
                markers.Add(marker);
            }
            var board = scene.CreateObject("Board");
            if (withDrive)
            {
                FormationUi.Board(board, markers, pitch);
                made = board.GetComponent<Animator>();
            }
            else
            {
                made = board.AddComponent<Animator>();
                made.Animation = new FormationBoard(markers, pitch);
            }
        });
        runtime.LoadSceneNow("Board");
        // Sixty steps of 1/60 s make one simulated second, which keeps the scene's first frames
        // out of the measurements.
        for (int i = 0; i < 60; i++) Frame(runtime);
        animator = made!;
        return runtime;
    }
}

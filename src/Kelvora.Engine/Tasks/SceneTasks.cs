using Kelvora.Engine.Scenes;

namespace Kelvora.Engine.Tasks;

/// <summary>
/// The scene's resumable tasks. A task runs up to its first wait when started, then resumes
/// on the scene thread in the frame phase its wait belongs to. A task that throws ends there,
/// through the guard. Tasks go with their scene.
/// </summary>
internal sealed class SceneTasks
{
    private readonly Scene _scene;
    private readonly List<RunningTask> _waiting = new();
    private readonly List<RunningTask> _endOfFrame = new();
    private readonly List<RunningTask> _swap = new();

    public SceneTasks(Scene scene) => _scene = scene;

    public int Count => _waiting.Count + _endOfFrame.Count;

    public void Start(Component owner, string name, IEnumerator<Wait?> routine) =>
        Step(new RunningTask(owner, name, routine));

    /// <summary>Resumes the tasks whose wait for the next frame, seconds or a .NET task is over.</summary>
    public void ResumeReady()
    {
        if (_waiting.Count == 0) return;
        double now = _scene.Runtime.Clock.Time;
        _swap.Clear();
        _swap.AddRange(_waiting);
        _waiting.Clear();
        foreach (var t in _swap)
        {
            bool ready = t.Wait switch
            {
                null => t.StartedFrame < _scene.Runtime.FrameCount,
                SecondsWait => now >= t.ResumeAt,
                TaskWait w => w.Task.IsCompleted,
                _ => true,
            };
            if (ready) Step(t);
            else _waiting.Add(t);
        }
    }

    public void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _swap.Clear();
        _swap.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var t in _swap) Step(t);
    }

    public void Clear()
    {
        foreach (var t in _waiting) t.Routine.Dispose();
        foreach (var t in _endOfFrame) t.Routine.Dispose();
        _waiting.Clear();
        _endOfFrame.Clear();
    }

    private void Step(RunningTask t)
    {
        bool more;
        try
        {
            more = t.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Guard.Report(t.Owner, t.Name, e);
            t.Routine.Dispose();
            return;
        }
        if (!more)
        {
            t.Routine.Dispose();
            return;
        }
        t.Wait = t.Routine.Current;
        t.StartedFrame = _scene.Runtime.FrameCount;
        if (t.Wait is SecondsWait s) t.ResumeAt = _scene.Runtime.Clock.Time + s.Duration;
        if (t.Wait is EndOfFrameWait) _endOfFrame.Add(t);
        else _waiting.Add(t);
    }

    private sealed class RunningTask(Component owner, string name, IEnumerator<Wait?> routine)
    {
        public Component Owner { get; } = owner;
        public string Name { get; } = name;
        public IEnumerator<Wait?> Routine { get; } = routine;
        public Wait? Wait { get; set; }
        public long StartedFrame { get; set; }
        public double ResumeAt { get; set; }
    }
}

namespace Kelvora.Engine.Tasks;

/// <summary>What a resumable task waits for; yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>After this frame is drawn (a capture reads the canvas then).</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Seconds on the scene clock: the wait stands still while the clock is paused.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Until <paramref name="task"/> has finished, however it finished.</summary>
    public static Wait For(Task task) => new TaskWait(task);
}

internal sealed class EndOfFrameWait : Wait;

internal sealed class SecondsWait(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

internal sealed class TaskWait(Task task) : Wait
{
    public Task Task { get; } = task;
}

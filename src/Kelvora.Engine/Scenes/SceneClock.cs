namespace Kelvora.Engine.Scenes;

/// <summary>
/// The app's time base. <see cref="Speed"/> 0 pauses it (an advert covers the screen), 1 is
/// normal. It belongs to the runtime, so its speed outlives a scene change.
/// </summary>
public sealed class SceneClock
{
    private float _speed = 1f;

    public float Speed
    {
        get => _speed;
        set => _speed = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>This frame's elapsed seconds on the clock (real seconds times the speed).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds on the clock since the app started.</summary>
    public double Time { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        DeltaTime = realSeconds * _speed;
        Time += DeltaTime;
    }
}

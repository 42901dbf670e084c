namespace Kelvora.Engine.Scenes;

/// <summary>What an animator drives: told the parameters each frame, it moves the scene.</summary>
public interface IAnimation
{
    void Evaluate(Animator animator, float deltaTime);
}

/// <summary>
/// Named float parameters and the animation that reads them. The runtime evaluates it each
/// frame right after every component's frame work, so a parameter set in that work counts at once.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new();

    public IAnimation? Animation { get; set; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The parameter's value; 0 before it was ever set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    internal void Evaluate(float deltaTime) => Animation?.Evaluate(this, deltaTime);
}

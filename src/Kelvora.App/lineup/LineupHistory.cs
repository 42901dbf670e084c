namespace Kelvora.App.Lineups;

/// <summary>
/// The steps of one line-up, for undo and redo: each step is the whole sheet as it stood
/// after a change. A new step after undoing drops the steps that were undone.
/// </summary>
public sealed class LineupHistory
{
    /// <summary>Steps kept; the oldest go first.</summary>
    public const int Capacity = 200;

    private readonly List<Lineup> _steps = new();
    private int _at = -1;

    public bool CanUndo => _at > 0;
    public bool CanRedo => _at < _steps.Count - 1;

    /// <summary>The step the sheet stands at; null before the first.</summary>
    public Lineup? Current => _at >= 0 ? _steps[_at] : null;

    public void Commit(Lineup step)
    {
        _steps.RemoveRange(_at + 1, _steps.Count - _at - 1);
        _steps.Add(step);
        if (_steps.Count > Capacity) _steps.RemoveAt(0);
        _at = _steps.Count - 1;
    }

    /// <summary>Steps back; the step to show, or null when there is none before.</summary>
    public Lineup? Undo() => CanUndo ? _steps[--_at] : null;

    public Lineup? Redo() => CanRedo ? _steps[++_at] : null;
}

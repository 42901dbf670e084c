using Kelvora.Engine.Diagnostics;

namespace Kelvora.App.Lineups;

/// <summary>
/// Writes line-ups off the caller's thread, so a change costs the frame only the hand-over.
/// Each file gets the latest line-up handed over for it: line-ups handed over while one is
/// written replace each other, and a file is written at most every <see cref="Quiet"/>.
/// </summary>
internal sealed class LineupWriter
{
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(150);

    private readonly object _gate = new();
    private readonly Dictionary<string, Lineup> _pending = new(StringComparer.Ordinal);
    private readonly ILineupShelf _shelf;
    private readonly DebugLog _log;
    private bool _running;
    private int _draining;
    private readonly Dictionary<string, Lineup> _inFlight = new(StringComparer.Ordinal);

    public LineupWriter(ILineupShelf shelf, DebugLog log) => (_shelf, _log) = (shelf, log);

    public void Write(string name, Lineup lineup)
    {
        lock (_gate)
        {
            _pending[name] = lineup;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
    }

    /// <summary>The line-up waiting to be written to <paramref name="name"/>, or being written, if one is.</summary>
    public Lineup? Pending(string name)
    {
        lock (_gate) return _pending.GetValueOrDefault(name) ?? _inFlight.GetValueOrDefault(name);
    }

    /// <summary>The files with a write waiting or under way.</summary>
    public HashSet<string> Waiting()
    {
        lock (_gate)
        {
            var names = new HashSet<string>(_pending.Keys, StringComparer.Ordinal);
            names.UnionWith(_inFlight.Keys);
            return names;
        }
    }

    /// <summary>Blocks until everything handed over is on disk (or has failed and been logged).</summary>
    public void Drain()
    {
        lock (_gate)
        {
            _draining++;
            Monitor.PulseAll(_gate);
            while (_running) Monitor.Wait(_gate);
            _draining--;
        }
    }

    /// <summary>Drops what waits for <paramref name="name"/>: the file is gone or replaced.</summary>
    public void Forget(string name)
    {
        lock (_gate) _pending.Remove(name);
    }

    private void Run()
    {
        while (true)
        {
            KeyValuePair<string, Lineup>[] batch;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                batch = _pending.ToArray();
                _pending.Clear();
                foreach (var (name, lineup) in batch) _inFlight[name] = lineup;
            }
            foreach (var (name, lineup) in batch) WriteOne(name, lineup);
            lock (_gate)
            {
                _inFlight.Clear();
                // Gathers the changes of the next moments into one write, unless someone waits for it.
                var until = DateTime.UtcNow + Quiet;
                for (var left = Quiet; _draining == 0 && left > TimeSpan.Zero; left = until - DateTime.UtcNow)
                    Monitor.Wait(_gate, left);
            }
        }
    }

    private void WriteOne(string name, Lineup lineup)
    {
        try
        {
            _shelf.Replace(name, stream => LineupFile.Write(stream, lineup));
        }
        catch (Exception e)
        {
            // Off the frame's thread nothing else would catch it, and the program would end.
            _log.Error($"Could not keep the line-up {name} in {_shelf.Location}: {e.Message}");
        }
    }
}

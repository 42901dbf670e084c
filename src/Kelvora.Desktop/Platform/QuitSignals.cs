using System.Runtime.InteropServices;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, a service manager) end the program the way
/// closing its window does: the frame loop ends, the settings and the log's last folded count
/// are written. A loop that does not come round within a few seconds is ended anyway.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly PosixSignalRegistration[] _registrations;
    private readonly CancellationTokenSource _loopEnded = new();

    public QuitSignals(DesktopPlatform platform, DebugLog log)
    {
        _registrations =
        [
            .. new[] { (PosixSignal.SIGTERM, 143), (PosixSignal.SIGINT, 130), (PosixSignal.SIGHUP, 129) }.Select(signal =>
                PosixSignalRegistration.Create(signal.Item1, context =>
                {
                    context.Cancel = true;
                    log.Info($"{context.Signal} received: closing");
                    platform.Quit();
                    _ = Task.Delay(Grace, _loopEnded.Token).ContinueWith(_ =>
                    {
                        log.Warning($"the window did not close within {Grace.TotalSeconds:0} s of {context.Signal}; ending now");
                        log.Flush();
                        Environment.Exit(signal.Item2);
                    }, _loopEnded.Token, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
                })),
        ];
    }

    /// <summary>Call when the frame loop has ended: the rest of the way out is no longer timed.</summary>
    public void Dispose()
    {
        _loopEnded.Cancel();
        foreach (var registration in _registrations) registration.Dispose();
    }
}

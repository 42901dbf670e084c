using System.Globalization;
using System.Text;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Platform.Files;

/// <summary>
/// Appends log lines to a file, each with its local time (ISO 8601) and level. When a line
/// would take the file past the cap, the file becomes <see cref="OldFilePath"/> (replacing the
/// one before) and a new file starts, so the log never holds much more than twice the cap.
/// A disk that fails costs one warning on the console; the sink is quiet after that.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly long _maxBytes;
    private readonly TextWriter _failureReport;
    private FileStream? _file;
    private long _size;
    private bool _failed;

    /// <param name="failureReport">Where the one warning about a failing disk goes; standard error if null.</param>
    public FileLogSink(string filePath, long maxBytes = DefaultMaxBytes, TextWriter? failureReport = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        FilePath = Path.GetFullPath(filePath);
        _maxBytes = maxBytes;
        _failureReport = failureReport ?? Console.Error;
    }

    public string FilePath { get; }

    /// <summary>The one older file kept when the log is rotated.</summary>
    public string OldFilePath => FilePath + ".1";

    public void Write(LogLevel level, string text) => Append(level, text);

    public void Repeated(LogLevel level, string text, int count) =>
        Append(level, $"(the line above {count} times in all)");

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private void Append(LogLevel level, string text)
    {
        if (_failed) return;
        var stamp = DateTimeOffset.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        var line = Encoding.UTF8.GetBytes($"{stamp} {ConsoleLogSink.Format(level, text)}\n");
        try
        {
            _file ??= Open();
            if (_size > 0 && _size + line.Length > _maxBytes)
            {
                _file.Dispose();
                File.Move(FilePath, OldFilePath, overwrite: true);
                _file = Open();
            }
            _file.Write(line);
            _size += line.Length;
        }
        catch (Exception e)
        {
            // Logging must never take the app down, and a broken disk must not flood the console.
            _failed = true;
            Dispose();
            _failureReport.WriteLine($"{ConsoleLogSink.Prefix(LogLevel.Warning)} Cannot write the log file {FilePath} ({e.Message}); file logging is off for the rest of this run.");
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Unbuffered, so every line is in the file at once even if the app then crashes.
        var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        _size = file.Length;
        return file;
    }
}

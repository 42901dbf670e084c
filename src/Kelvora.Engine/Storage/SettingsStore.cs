using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Engine.Storage;

/// <summary>
/// The app's settings: string keys holding a string or a float, kept as JSON in a
/// <see cref="ISettingsFile"/>. Changes stay in memory until <see cref="Flush"/>, which hands a
/// snapshot to a writer on a worker only if something changed, so the frame never waits for the
/// disk; the writer replaces the file with the newest snapshot. Used from one thread.
/// </summary>
/// <remarks>
/// Text is stored as UTF-8, so a lone surrogate (not Unicode text) comes back as U+FFFD.
/// </remarks>
public sealed class SettingsStore
{
    // Source-generated reading: no reflection, so start-up pays no warm-up for it.
    private static readonly SettingsJson Json = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // NaN and the infinities are not JSON numbers; they are written as "NaN", "Infinity".
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    });

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Keeps the file readable: letters of any script as themselves, not \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private static readonly JsonEncodedText StringsName = JsonEncodedText.Encode("strings"), FloatsName = JsonEncodedText.Encode("floats");

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private readonly ISettingsFile _file;
    private readonly DebugLog _log;
    private readonly Dictionary<string, string> _strings = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly object _writerGate = new();
    private readonly Writer _writer;
    // Used on the caller's thread only, reset onto each snapshot's buffer.
    private readonly Utf8JsonWriter _json = new(Stream.Null, WriterOptions);
    // What a newer version keeps in the file beside the strings and floats: written back as it was.
    private Dictionary<string, JsonElement>? _otherEntries;
    private bool _changed;
    // Under the gate: the snapshot waiting for the writer, buffers free for the next, whether the writer runs.
    private ArrayBufferWriter<byte>? _pendingWrite;
    private readonly Stack<ArrayBufferWriter<byte>> _spareBuffers = new();
    private bool _writing;
    private volatile bool _writeFailed;
    private int _writeCount;

    public SettingsStore(ISettingsFile file, DebugLog log)
    {
        _file = file;
        _log = log;
        _writer = new Writer(this);
        Load();
    }

    /// <summary>Files written to disk since the store was made.</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);

    /// <summary>The string under <paramref name="key"/>; "" if there is none.</summary>
    public string GetString(string key) => _strings.GetValueOrDefault(key, "");

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key);
        _strings[key] = value;
        _changed = true;
    }

    /// <summary>The float under <paramref name="key"/>; <paramref name="fallback"/> if there is none.</summary>
    public float GetFloat(string key, float fallback = 0) => _floats.GetValueOrDefault(key, fallback);

    public void SetFloat(string key, float value)
    {
        // Bitwise, so -0 replaces 0 and setting NaN again is no change.
        if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
            return;
        _strings.Remove(key);
        _floats[key] = value;
        _changed = true;
    }

    public bool HasKey(string key) => _strings.ContainsKey(key) || _floats.ContainsKey(key);

    /// <summary>
    /// Runs the writer once into nothing, so a program can have its code made ready on a worker
    /// while it starts: the first real write then costs only the write.
    /// </summary>
    public static void PrepareWriter()
    {
        using var json = new Utf8JsonWriter(Stream.Null, WriterOptions);
        WriteJson(json, new() { [""] = "" }, new() { [""] = 0 }, null);
    }

    /// <summary>
    /// Writes the settings if they changed since the last write (or the last write failed), on
    /// a worker; it never throws. A failed write is logged and the settings are written again at
    /// the next flush. The snapshot goes into a buffer kept from an earlier write, so a flush
    /// allocates nothing once the first few are done.
    /// </summary>
    public void Flush()
    {
        if (!_changed && !_writeFailed) return;
        _changed = false;
        _writeFailed = false;
        ArrayBufferWriter<byte> snapshot;
        lock (_writerGate) snapshot = _spareBuffers.Count > 0 ? _spareBuffers.Pop() : new ArrayBufferWriter<byte>(1024);
        snapshot.ResetWrittenCount();
        _json.Reset(snapshot);
        WriteJson(_json, _strings, _floats, _otherEntries);
        lock (_writerGate)
        {
            // A snapshot still waiting is replaced: only the newest one matters.
            if (_pendingWrite is { } replaced) _spareBuffers.Push(replaced);
            _pendingWrite = snapshot;
            if (_writing) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_writer, preferLocal: false);
    }

    /// <summary>Blocks until every flushed snapshot is on disk (or has failed): at quit, and in tests.</summary>
    public void WaitForWrites()
    {
        lock (_writerGate)
            while (_writing) Monitor.Wait(_writerGate);
    }

    // The same shape the reader takes: the strings, the floats, then what a newer version added.
    private static void WriteJson(Utf8JsonWriter json, Dictionary<string, string> strings, Dictionary<string, float> floats, Dictionary<string, JsonElement>? other)
    {
        json.WriteStartObject();
        json.WriteStartObject(StringsName);
        foreach (var (key, value) in strings) json.WriteString(key, value);
        json.WriteEndObject();
        json.WriteStartObject(FloatsName);
        foreach (var (key, value) in floats)
        {
            // NaN and the infinities are not JSON numbers: written as the reader's named literals.
            if (float.IsFinite(value)) json.WriteNumber(key, value);
            else json.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
        json.WriteEndObject();
        if (other is not null)
            foreach (var (key, value) in other)
            {
                json.WritePropertyName(key);
                value.WriteTo(json);
            }
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>Writes the newest snapshot until none waits; runs on the thread pool, one at a time.</summary>
    private sealed class Writer(SettingsStore store) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            while (true)
            {
                ArrayBufferWriter<byte> snapshot;
                lock (store._writerGate)
                {
                    if (store._pendingWrite is null)
                    {
                        store._writing = false;
                        Monitor.PulseAll(store._writerGate);
                        return;
                    }
                    snapshot = store._pendingWrite;
                    store._pendingWrite = null;
                }
                try
                {
                    store._file.Replace(snapshot.WrittenSpan);
                    Interlocked.Increment(ref store._writeCount);
                }
                catch (Exception e)
                {
                    // Any failure, not only the disk's: an exception on a pool thread would end the program.
                    store._log.Error($"Could not write the settings to {store._file.Location}: {e.Message} The changes are kept for the next try.");
                    store._writeFailed = true;
                }
                lock (store._writerGate) store._spareBuffers.Push(snapshot);
            }
        }
    }

    private void Load()
    {
        string problem;
        try
        {
            if (_file.Read() is not { } bytes) return;
            problem = TakeEntries(bytes);
            if (problem == "") return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = e.Message;
        }
        _strings.Clear();
        _floats.Clear();
        _otherEntries = null;
        SetAside(problem);
    }

    /// <summary>Copies the file's entries in; returns what is wrong with them, or "".</summary>
    private string TakeEntries(ReadOnlySpan<byte> bytes)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark.
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        var file = JsonSerializer.Deserialize(bytes, Json.SettingsFile);
        if (file is null) return "the file holds null";
        foreach (var (key, value) in file.Strings ?? [])
        {
            if (value is null) return $"the string \"{key}\" is null";
            _strings[key] = value;
        }
        foreach (var (key, value) in file.Floats ?? [])
        {
            if (_strings.ContainsKey(key)) return $"\"{key}\" is both a string and a float";
            _floats[key] = value;
        }
        _otherEntries = file.Other;
        return "";
    }

    /// <summary>Moves an unreadable file out of the way, never deleting it, so it can be looked at.</summary>
    private void SetAside(string problem)
    {
        try
        {
            var setAside = _file.SetAside();
            _log.Warning($"The settings file {_file.Location} could not be read ({problem}); it was moved to {setAside} and the settings start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings file {_file.Location} could not be read ({problem}) nor moved aside ({e.Message}); the settings start empty.");
        }
    }

}

/// <summary>What the settings file holds: one object per value type, and whatever else a newer version put there.</summary>
internal sealed class SettingsFile
{
    public Dictionary<string, string>? Strings { get; set; }

    public Dictionary<string, float>? Floats { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Other { get; set; }
}

[JsonSerializable(typeof(SettingsFile))]
internal sealed partial class SettingsJson : JsonSerializerContext;

/*
 * Runs the settings store against real files in a fresh temporary folder. The usual path is to
 * open a store, set values, flush, wait for the background writer, and open a second store on the
 * same path, so that what is checked comes from disk and not from the first store's memory. Stores
 * in a test share one log that ends in a memory sink, so an empty sink shows that neither loading
 * nor writing complained. The later tests put broken, special, blocked or locked files in the way
 * and check that settings survive and the trouble is logged.
 */
using System.Text;
using System.Text.Json;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Files;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the sink start
    /// empty every time.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly DebugLog _log;

    /// <summary>
    /// A field initializer cannot read another instance field, so the log that needs the sink is
    /// made here.
    /// </summary>
    public SettingsStoreTests() => _log = new DebugLog(_sink);

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder["settings.json"];

    /// <summary>
    /// Each call makes a new store and a new file object, so calling it a second time reads what
    /// has reached the disk.
    /// </summary>
    private SettingsStore Open() => new(new DiskSettingsFile(SettingsPath), _log);

    /// <summary>
    /// The settings file's bytes, read as the store reads them: File.* would take a shared lock,
    /// and the lock the writer held on its temporary file lives on for a moment in any child
    /// process another test starts (fork keeps every descriptor until the child runs its program),
    /// by then under the settings file's name.
    /// </summary>
    private byte[] ReadBack()
    {
        // A null result means the file was refused; the reason then becomes the exception's
        // message.
        using var file = RegularFile.OpenRead(SettingsPath, out long size, out var refusal) ?? throw new IOException(refusal);
        var bytes = new byte[size];
        // Throws if the file ends before the size taken at opening, so a shortened file fails the
        // test instead of giving an array padded with zeros.
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Flushes and waits for the writer, so the file can be read back.</summary>
    private static void Write(SettingsStore store)
    {
        // The order matters: waiting first could return before the new changes were handed to the
        // writer.
        store.Flush();
        store.WaitForWrites();
    }

    [Fact]
    public void Quick_flushes_land_the_newest_settings_and_may_skip_the_ones_between()
    {
        var store = Open();
        // Nothing waits inside the loop, so new flushes may arrive while an earlier write is still
        // under way.
        for (int i = 1; i <= 200; i++)
        {
            store.SetFloat("timer", i);
            store.Flush();
        }
        store.WaitForWrites();

        Assert.Equal(200, Open().GetFloat("timer"));
        // How many flushes share a write depends on timing, so only the range is certain: at least
        // one write, at most one per flush.
        Assert.InRange(store.WriteCount, 1, 200);
        // Settings are written to a temporary file first; none may be left once the writer is
        // done.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Strings_of_any_kind_come_back_exactly()
    {
        // Length counts UTF-16 units, so the loop stops at or just past 1,048,576 of them. The
        // repeated piece mixes characters that JSON must escape with ones that take several bytes
        // in UTF-8.
        var megabyte = new StringBuilder();
        while (megabyte.Length < 1 << 20) megabyte.Append("⚽ Kelvora\u0001\"\\\u2028🏴󠁧󠁢󠁳󠁣󠁴󠁿");
        // Keys go through the same escaping as values, so the awkward characters stand on both
        // sides, the empty string included.
        var table = new (string Key, string Value)[]
        {
            ("", "empty key"),
            ("empty value", ""),
            ("🏴󠁧󠁢󠁥󠁮󠁧󠁿 flag", "👨‍👩‍👧‍👦 family, ⚽, 🥅"),
            ("control \u0001\u0008\t\n\r\u001b\u001f\u007f", "\u0002\u000b\u000c\u0085"),
            ("quotes \" and \\ backslash", "{\"not\": \"json\"}\\u0041"),
            ("combining é vs é", "עברית and العربية, 日本語, \u200d\u200f"),
            ("line separators", "\u2028\u2029"),
            ("byte order mark", "\ufeffstarts with one"),
            ("noncharacter", "\uffff\ufffe"),
            ("astral", "\U0001F600\U0010FFFD"),
            ("1 MB", megabyte.ToString()),
        };

        var store = Open();
        foreach (var (key, value) in table) store.SetString(key, value);
        Write(store);

        var reloaded = Open();
        foreach (var (key, value) in table)
        {
            // GetString also gives an empty string for an absent key, so without this check a lost
            // "empty value" row would go unnoticed. The second argument names the failing row.
            Assert.True(reloaded.HasKey(key), key);
            Assert.Equal(value, reloaded.GetString(key));
        }
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Floats_come_back_bit_for_bit()
    {
        // Holds values that careless text conversion loses: the sign of zero, the smallest
        // subnormal and normal numbers, and NaN and the infinities, for which JSON has no number
        // form.
        float[] table = [0.1f, 1f / 3, -0f, 0f, float.MaxValue, float.MinValue, float.Epsilon, 1.17549435E-38f, 16777216f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];

        var store = Open();
        for (int i = 0; i < table.Length; i++) store.SetFloat($"f{i}", table[i]);
        Write(store);

        var reloaded = Open();
        // Bits are compared because -0f == 0f is true and would hide a lost sign. The default of
        // 42 is not in the table, so a missing key cannot pass for a stored value.
        for (int i = 0; i < table.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(table[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat($"f{i}", 42)));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_key_holds_one_type_and_absent_values_read_as_the_defaults()
    {
        var store = Open();
        store.SetString("formation", "4-4-2");
        // Setting a key with the other type replaces the old value: "formation" goes from string
        // to float here, and "volume" the other way below.
        store.SetFloat("formation", 442f);
        store.SetFloat("volume", 0.5f);
        store.SetString("volume", "loud");
        Write(store);

        var reloaded = Open();
        // The key exists, but as a float, so the string read gives the default.
        Assert.Equal("", reloaded.GetString("formation"));
        Assert.Equal(442f, reloaded.GetFloat("formation"));
        Assert.Equal("loud", reloaded.GetString("volume"));
        // Getting the 7 passed in, and not 0.5, shows that the earlier float did not stay in the
        // file beside the string.
        Assert.Equal(7f, reloaded.GetFloat("volume", 7f));
        Assert.False(reloaded.HasKey("missing"));
        Assert.Equal("", reloaded.GetString("missing"));
        Assert.Equal(-1f, reloaded.GetFloat("missing", -1f));
    }

    [Fact]
    public void Flushing_without_a_change_writes_nothing()
    {
        var store = Open();
        store.SetString("team", "Reds");
        store.SetFloat("zoom", 1.5f);
        // NaN is not equal to itself under ==, so a store that compared that way would see a
        // change at each set and write again.
        store.SetFloat("nan", float.NaN);
        Write(store);
        Assert.Equal(1, store.WriteCount);
        var written = File.GetLastWriteTimeUtc(SettingsPath);
        // Lets the clock move on, so that an unwanted second write would show in the file's time.
        Thread.Sleep(20);

        store.SetString("team", "Reds");
        store.SetFloat("zoom", 1.5f);
        store.SetFloat("nan", float.NaN);
        Write(store);
        Write(store);

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(written, File.GetLastWriteTimeUtc(SettingsPath));

        var reloaded = Open();
        // Loading is not a change: a store that was only opened has nothing to flush.
        Write(reloaded);
        Assert.Equal(0, reloaded.WriteCount);
        Assert.Equal(written, File.GetLastWriteTimeUtc(SettingsPath));
    }

    [Fact]
    public void Changes_are_written_once_at_the_next_flush()
    {
        var store = Open();
        store.SetFloat("zoom", 0f);
        Write(store);

        store.SetString("team", "Blues");
        // Zero and minus zero are equal under ==, yet this must count as a change, or the sign
        // checked at the end would be lost.
        store.SetFloat("zoom", -0f);
        // A set alone touches only memory; the file still holds the first write.
        Assert.DoesNotContain("Blues", Encoding.UTF8.GetString(ReadBack()));
        Write(store);
        Write(store);

        // Three calls to Write give two writes: the first zoom, then both later changes together.
        // The last call finds nothing new.
        Assert.Equal(2, store.WriteCount);
        var reloaded = Open();
        Assert.Equal("Blues", reloaded.GetString("team"));
        Assert.True(float.IsNegative(reloaded.GetFloat("zoom")));
    }

    [Fact]
    public void A_missing_folder_is_created_and_a_missing_file_is_an_empty_store()
    {
        // Neither "config" nor "kelvora" exists yet, so the writer has to create two levels of
        // folder.
        var path = _folder[Path.Combine("config", "kelvora", "settings.json")];
        var store = new SettingsStore(new DiskSettingsFile(path), _log);
        Assert.False(store.HasKey("team"));
        store.SetString("team", "Greens");
        Write(store);

        Assert.Equal("Greens", new SettingsStore(new DiskSettingsFile(path), _log).GetString("team"));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// The cases are text cut short, an empty file, roots that are not objects, values of the wrong
    /// type, and bytes that are not UTF-8. In the eighth both values are well formed, but "zoom"
    /// has two types, so the file is refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\": {\"team\": \"Re")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[\"team\"]")]
    [InlineData("{\"strings\": {\"team\": 3}}")]
    [InlineData("{\"strings\": {\"team\": null}}")]
    [InlineData("{\"floats\": {\"zoom\": \"big\"}}")]
    [InlineData("{\"strings\": {\"zoom\": \"x\"}, \"floats\": {\"zoom\": 1}}")]
    [InlineData("{\"strings\": {\"team\": \"\u00ff\u00fe\"}}")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string contents)
    {
        // Latin-1 so that the "ÿþ" case is bytes that are not UTF-8; the rest is plain ASCII.
        var bytes = Encoding.Latin1.GetBytes(contents);
        File.WriteAllBytes(SettingsPath, bytes);

        var store = Open();

        Assert.False(store.HasKey("team"));
        Assert.False(store.HasKey("zoom"));
        // The end of the name is chosen when the file is set aside, so it is found by pattern;
        // exactly one may match.
        var setAside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(setAside));
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The warning has to give the new path, so that a user can find the old settings.
        Assert.Contains(setAside, warning.Text);

        store.SetString("team", "Reds");
        // The path is free again after the move, so saving works at once and leaves the copy set
        // aside as it was.
        Write(store);
        Assert.Equal("Reds", Open().GetString("team"));
        Assert.Equal(bytes, File.ReadAllBytes(setAside));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_and_keys_of_a_newer_version_are_written_back_as_they_were()
    {
        // Only the entries the store does not know. They are compared as JSON values below, so
        // spacing and order may change in the rewritten file.
        const string Newer = "{\"lineups\": [{\"name\": \"Cup final\", \"shape\": 3}], \"version\": 2}";
        var text = "{\"strings\": {\"Coach\": \"Ana\"}, \"lineups\": [{\"name\": \"Cup final\", \"shape\": 3}], \"version\": 2}";
        // The first three bytes are the UTF-8 byte order mark, which is not part of the JSON text.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);

        var store = Open();
        Assert.Equal("Ana", store.GetString("Coach"));
        store.SetString("Coach", "Bea");
        Write(store);

        Assert.Empty(_sink.Entries);
        Assert.Empty(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        using var written = JsonDocument.Parse(ReadBack());
        using var newer = JsonDocument.Parse(Newer);
        foreach (var entry in newer.RootElement.EnumerateObject())
            Assert.True(JsonElement.DeepEquals(entry.Value, written.RootElement.GetProperty(entry.Name)), entry.Name);
        Assert.Equal("Bea", Open().GetString("Coach"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public async Task A_special_file_at_the_settings_path_is_not_read_but_set_aside(string kind)
    {
        NonRegularFiles.Make(kind, SettingsPath);

        // Opening a pipe with no writer, or reading a device without end, would hang. The store is
        // opened on another thread, and the time limit turns a hang into a failure.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        var warning = Assert.Single(_sink.Entries);
        Assert.Contains(kind == "fifo" ? "a pipe" : "a device", warning.Text);
        // What was set aside is itself the pipe or device, so it is counted and not read.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path, "settings.json.corrupt-*"));
        store.SetString("team", "Reds");
        Write(store);
        Assert.Equal("Reds", Open().GetString("team"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(SettingsPath, "first");
        Open();
        File.WriteAllText(SettingsPath, "second");
        // The second file is set aside right after the first, so the two names must differ even
        // when made close together.
        Open();

        // Folder listings have no fixed order, so the contents are sorted before they are
        // compared.
        var setAside = Directory.GetFiles(_folder.Path, "settings.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], setAside);
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_at_the_next_flush()
    {
        // A plain file where the settings folder should be: no user, root included, can write there.
        var blocked = _folder["config"];
        File.WriteAllText(blocked, "");
        var path = Path.Combine(blocked, "settings.json");
        var store = new SettingsStore(new DiskSettingsFile(path), _log);
        store.SetString("team", "Reds");

        Write(store);
        // The change is still unsaved, so this flush tries again and fails again; the log folds
        // the same error into one entry with a count of 2.
        Write(store);

        Assert.Equal(0, store.WriteCount);
        var error = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Text);
        Assert.Equal(2, error.Count);

        File.Delete(blocked);
        // No value is set again: the change kept from the failed writes goes out as soon as the
        // folder can be made.
        Write(store);

        Assert.Equal(1, store.WriteCount);
        Assert.Equal("Reds", new SettingsStore(new DiskSettingsFile(path), _log).GetString("team"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void A_write_while_another_program_writes_the_same_file_waits_for_the_next_flush_and_spoils_neither()
    {
        var store = Open();
        store.SetString("team", "Reds");
        Write(store);
        // Another Kelvora halfway through its own write: its temporary file is locked and holds its bytes.
        var theirs = Encoding.UTF8.GetBytes("{ \"strings\": { \"team\": \"Blues\" } }");
        // Opened without sharing under the name the store's own writer uses, so the store cannot
        // take the file while this handle is open.
        using (var other = new FileStream(SettingsPath + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            other.Write(theirs);
            other.Flush();
            store.SetString("team", "Greens");
            Write(store);
        }

        // Read after the handle is closed, since it allowed no sharing. The failed write must not
        // have cut or changed these bytes.
        Assert.Equal(theirs, File.ReadAllBytes(SettingsPath + ".tmp"));
        Assert.Equal("Reds", Open().GetString("team"));
        Assert.Equal(LogLevel.Error, Assert.Single(_sink.Entries).Level);
        // "Greens" was kept when the write failed, and with the lock gone this flush saves it and
        // uses up the leftover temporary file.
        Write(store);

        Assert.Equal("Greens", Open().GetString("team"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }
}

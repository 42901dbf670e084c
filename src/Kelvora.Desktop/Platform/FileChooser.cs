namespace Kelvora.Desktop.Platform;

/// <summary>A folder or a file of the kind asked for in the in-app chooser.</summary>
public readonly record struct FileEntry(string Name, string FullPath, bool IsFolder);

/// <summary>
/// The in-app chooser, for machines without a chooser dialog: the folders and the files of the
/// kind asked for (pictures, line-ups) of one folder, folders first. Folders are read off the frame thread; <see cref="Update"/>, once
/// a frame, takes a finished listing. <see cref="Version"/> moves on every change to redraw.
/// </summary>
public sealed class FileChooser
{
    private static readonly EnumerationOptions Listing = new()
    {
        AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        IgnoreInaccessible = true,
        ReturnSpecialDirectories = false,
    };

    private Task<(FileEntry[] entries, string? problem)>? _reading;

    public bool IsOpen { get; private set; }
    public string Title { get; private set; } = "";
    public FileKind Kind { get; private set; } = FileKind.Pictures;
    public string Folder { get; private set; } = "/";
    public IReadOnlyList<FileEntry> Entries { get; private set; } = [];

    /// <summary>Why the folder shows nothing, or null.</summary>
    public string? Problem { get; private set; }

    public bool IsReading => _reading is not null;

    /// <summary>The first entry in view.</summary>
    public int FirstShown { get; private set; }

    /// <summary>The entry under the pointer or picked out with the arrow keys; -1 for none.</summary>
    public int Highlighted { get; private set; } = -1;

    public long Version { get; private set; }

    public bool CanGoUp => Path.GetDirectoryName(Folder) is not null;

    private Action<string>? _picked;
    private Action? _cancelled;

    /// <summary>
    /// Shows the files of <paramref name="kind"/> in <paramref name="folder"/>; the chooser has
    /// closed when it calls <paramref name="picked"/> with a file's full path, or <paramref name="cancelled"/>.
    /// </summary>
    public void Open(string title, string folder, FileKind kind, Action<string> picked, Action cancelled)
    {
        Title = title;
        Kind = kind;
        _picked = picked;
        _cancelled = cancelled;
        IsOpen = true;
        Enter(folder);
    }

    public void Enter(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Entries = [];
        Problem = null;
        FirstShown = 0;
        Highlighted = -1;
        var (reading, kind) = (Folder, Kind);
        _reading = Task.Run(() => Read(reading, kind));
        Changed();
    }

    /// <summary>Takes a finished listing; call once a frame.</summary>
    public void Update()
    {
        if (_reading is not { IsCompleted: true } done) return;
        _reading = null;
        (Entries, Problem) = done.Result;
        Changed();
    }

    public void Up()
    {
        if (Path.GetDirectoryName(Folder) is { } parent) Enter(parent);
    }

    /// <summary>Opens a folder, or picks a file.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= Entries.Count) return;
        var entry = Entries[index];
        if (entry.IsFolder)
        {
            Enter(entry.FullPath);
            return;
        }
        var picked = _picked;
        Close();
        picked?.Invoke(entry.FullPath);
    }

    public void Cancel()
    {
        if (!IsOpen) return;
        var cancelled = _cancelled;
        Close();
        cancelled?.Invoke();
    }

    /// <summary>Closes without a word: a pick came another way (a drop).</summary>
    public void Close()
    {
        IsOpen = false;
        _reading = null;
        _picked = null;
        _cancelled = null;
        Changed();
    }

    public void Scroll(int rows, int visibleRows)
    {
        int first = Math.Clamp(FirstShown + rows, 0, Math.Max(0, Entries.Count - visibleRows));
        if (first == FirstShown) return;
        FirstShown = first;
        Changed();
    }

    public void Highlight(int index)
    {
        if (index < -1 || index >= Entries.Count || index == Highlighted) return;
        Highlighted = index;
        Changed();
    }

    /// <summary>Moves the highlight by <paramref name="step"/> entries and scrolls it into view.</summary>
    public void MoveHighlight(int step, int visibleRows)
    {
        if (Entries.Count == 0) return;
        Highlight(Math.Clamp(Highlighted < 0 ? (step > 0 ? 0 : Entries.Count - 1) : Highlighted + step, 0, Entries.Count - 1));
        if (Highlighted < FirstShown) Scroll(Highlighted - FirstShown, visibleRows);
        else if (Highlighted >= FirstShown + visibleRows) Scroll(Highlighted - FirstShown - visibleRows + 1, visibleRows);
    }

    private void Changed() => Version++;

    private static (FileEntry[], string?) Read(string folder, FileKind kind)
    {
        try
        {
            var entries = new DirectoryInfo(folder).EnumerateFileSystemInfos("*", Listing)
                .Where(i => i is DirectoryInfo || kind.Matches(i.Name))
                .Select(i => new FileEntry(i.Name, i.FullName, i is DirectoryInfo))
                .OrderBy(e => !e.IsFolder)
                .ThenBy(e => e.Name, StringComparer.CurrentCultureIgnoreCase)
                .ToArray();
            return (entries, entries.Length == 0 ? $"No folders or {kind.Name.ToLowerInvariant()} here" : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return ([], $"This folder cannot be read: {e.Message}");
        }
    }
}

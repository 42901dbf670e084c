using System.Diagnostics;

namespace Kelvora.Testing;

/// <summary>Files that are not regular files, as a hostile user would leave them where the app reads.</summary>
public static class NonRegularFiles
{
    /// <summary>Makes a named pipe (FIFO) at <paramref name="path"/>, with nobody writing to it.</summary>
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed ({mkfifo.ExitCode})");
    }

    /// <summary>Makes <paramref name="kind"/> at <paramref name="path"/>: "fifo", or "zero" (a link to /dev/zero).</summary>
    public static void Make(string kind, string path)
    {
        if (kind == "fifo") MakeFifo(path);
        else if (kind == "zero") File.CreateSymbolicLink(path, "/dev/zero");
        else throw new ArgumentException($"no special file '{kind}'", nameof(kind));
    }
}

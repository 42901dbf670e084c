using System.Globalization;

namespace Kelvora.Bench;

/// <summary>A process's memory as the kernel counts it (/proc/PID/status).</summary>
public static class ResidentMemory
{
    /// <summary>The resident set now, in bytes.</summary>
    public static long Of(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }

    public static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    public static string SignedMib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);
}

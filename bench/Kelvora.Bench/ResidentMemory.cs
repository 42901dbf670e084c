using System.Globalization;

namespace Kelvora.Bench;

/// <summary>A process's memory as the kernel counts it (/proc/PID/status).</summary>
public static class ResidentMemory
{
    /// <summary>The resident set now, in bytes.</summary>
    public static long Of(int pid) => Field(pid, "VmRSS:");

    /// <summary>The largest the resident set has been since the process started or <see cref="ForgetPeak"/>, in bytes.</summary>
    public static long PeakOf(int pid) => Field(pid, "VmHWM:");

    /// <summary>
    /// Starts this process's peak afresh from its resident set now. The kernel keeps the peak, so
    /// it is read once at the end: sampling it every frame would allocate, in the very process measured.
    /// </summary>
    public static void ForgetPeak() => File.WriteAllText("/proc/self/clear_refs", "5");

    private static long Field(int pid, string name)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith(name, StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }

    public static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    public static string SignedMib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);
}

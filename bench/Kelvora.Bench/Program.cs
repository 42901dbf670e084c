using BenchmarkDotNet.Running;

namespace Kelvora.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks picked by the command line (for example <c>--filter '*Store*'</c>).</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

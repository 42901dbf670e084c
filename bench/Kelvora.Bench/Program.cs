/*
 * Picks what to run from the first argument and returns the process's exit code. Named probes get
 * the remaining arguments and most supply their own code.
 */
using BenchmarkDotNet.Running;
using Kelvora.Bench;

// "startup", "frames", "full-run", "resize", "loads", "soak", "round-trips" and "empty-window" measure whole programs; anything else goes to BenchmarkDotNet.
switch (args.FirstOrDefault())
{
    case "startup":
        return WindowProbe.Run(args.Skip(1).ToArray());
    case "frames":
        return FrameProbe.Run(args.Skip(1).ToArray());
    case "full-run":
        return FullRun.Run(args.Skip(1).ToArray());
    case "resize":
        return ResizeProbe.Run(args.Skip(1).ToArray());
    case "soak":
        return Soak.Run(args.Skip(1).ToArray());
    case "loads":
        return RepeatedLoads.Run(args.Skip(1).ToArray());
    case "round-trips":
        return RoundTrips.Run(args.Skip(1).ToArray());
    case "empty-window":
        // Without a second argument the value is 6; the invariant culture keeps "2.5" readable
        // under any locale.
        EmptyWindow.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6);
        return 0;
    default:
        // FrameBench only identifies the assembly to search; the arguments go on whole, including
        // the first.
        BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
        return 0;
}

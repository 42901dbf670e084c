using System.Globalization;
using Kelvora.App.Scenes;

namespace Kelvora.Bench;

/// <summary>
/// The fan who goes from the menu to the sheet and back, again and again: the shipped scenes in
/// a headless runtime, a few frames each. Prints the managed heap after a full collection once
/// the first round trip is done and after the last, so a closed scene that stays reachable shows
/// as growth.
/// </summary>
public static class RoundTrips
{
    public static int Run(string[] args)
    {
        int trips = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        using var bench = new BenchRuntime();
        var runtime = bench.Runtime;
        long first = 0;
        for (int trip = 0; trip < trips; trip++)
        {
            foreach (var scene in new[] { KelvoraScenes.First, KelvoraScenes.TeamSheet })
            {
                runtime.LoadSceneNow(scene);
                for (int frame = 0; frame < 5; frame++) runtime.RunFrame(1f / 60f);
            }
            if (trip == 0) first = Collected();
        }
        runtime.LoadSceneNow(KelvoraScenes.First);
        runtime.RunFrame(1f / 60f);
        long last = Collected();
        Console.WriteLine($"managed heap after a full collection: {first / 1048576.0:0.0} MiB after the first round trip, {last / 1048576.0:0.0} MiB after {trips} ({(last - first) / 1048576.0:+0.0;-0.0} MiB)");
        return 0;
    }

    private static long Collected()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}

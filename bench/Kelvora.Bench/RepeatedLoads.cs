using System.Diagnostics;
using System.Globalization;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Platform.Pictures;

namespace Kelvora.Bench;

/// <summary>
/// The fan who presses Load again and again: the team sheet's real import controls and picture
/// loader, a server of our own on 127.0.0.1 serving an 8000 x 5000 PNG, presses a few frames
/// apart while frames run at 60 a second. Prints the process's resident memory before any load,
/// after one load (what the first load sets up stays for the run), its peak over the loads
/// (kept by the kernel and read at the end: polling it would allocate in the process measured),
/// and 10 s after the last load finished. Headless: the GPU copy of the picture (one of the
/// image's size) is not in these numbers.
/// </summary>
public static class RepeatedLoads
{
    private const int Width = 8000, Height = 5000;

    public static int Run(string[] args)
    {
        int presses = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 25;
        var picture = PictureServer.BigPicture(Width, Height);
        using var server = new PictureServer(picture);
        using var bench = new BenchRuntime();
        using var loader = new HttpTextureLoader();
        var runtime = bench.Runtime;
        runtime.Services.Set<ITextureLoader>(loader);
        runtime.LoadSceneNow("TeamSheet");
        var load = runtime.Scene!.FindComponent<Load_image>() ?? throw new InvalidOperationException("the team sheet has no Load_image");
        load.url = server.Url;
        var clock = Stopwatch.StartNew();
        void Frame()
        {
            runtime.RunFrame(1f / 60f);
            Thread.Sleep(16);
        }

        for (int i = 0; i < 60; i++) Frame();
        Collect();
        long before = ResidentMemory.Of(Environment.ProcessId);
        ResidentMemory.ForgetPeak();
        void Settle()
        {
            var deadline = clock.Elapsed + TimeSpan.FromSeconds(60);
            while (load.Downloads > 0 && clock.Elapsed < deadline) Frame();
            var finished = clock.Elapsed;
            while (clock.Elapsed - finished < TimeSpan.FromSeconds(10)) Frame();
        }

        // One load first: the HTTP client, the codecs' native library and the code they run are
        // made on the first press and kept for the run; the presses are measured from after it.
        load.load_photo();
        Settle();
        Collect();
        long warm = ResidentMemory.Of(Environment.ProcessId);
        Console.WriteLine($"{picture.Length / 1024} KB PNG of {Width} x {Height}; one load, then {presses} presses of Load, 6 frames apart");
        for (int i = 0; i < presses; i++)
        {
            load.load_photo();
            for (int f = 0; f < 6; f++) Frame();
        }
        Settle();
        long after = ResidentMemory.Of(Environment.ProcessId), peak = ResidentMemory.PeakOf(Environment.ProcessId);
        var sprite = load.img!.Sprite!;
        Console.WriteLine($"shown: {sprite.Width} x {sprite.Height} pixels; loads still running: {load.Downloads}; served {server.Served} times");
        Console.WriteLine($"resident memory: before any load {ResidentMemory.Mib(before)} MiB, after the first {ResidentMemory.Mib(warm)} MiB ({ResidentMemory.SignedMib(warm - before)} MiB)");
        Console.WriteLine($"then: peak {ResidentMemory.Mib(peak)} MiB, 10 s after the last load {ResidentMemory.Mib(after)} MiB ({ResidentMemory.SignedMib(after - warm)} MiB from after the first, {ResidentMemory.SignedMib(after - before)} MiB from before any)");
        return 0;
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

}

using System.ComponentModel;
using System.Diagnostics;
using Kelvora.App.Common;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Pictures onto the desktop's clipboard through the session's clipboard program: wl-copy on
/// Wayland, xclip on X. Either reads the picture, then keeps serving it from the background
/// once we are done, so a paste works after the copy returns.
/// </summary>
public sealed class PictureClipboard : IPictureClipboard
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    public void CopyPng(byte[] png)
    {
        var (program, arguments) = Tool() ?? throw new InvalidOperationException(
            "no clipboard program was found; install xclip (X) or wl-clipboard (Wayland)");
        // Its output goes to pipes nobody reads: the copy that stays behind to serve the picture
        // keeps them open, and must hold neither our own output nor a reader waiting for its end.
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
            using (var input = process.StandardInput.BaseStream) input.Write(png);
            if (!process.WaitForExit(Patience))
            {
                process.Kill();
                throw new InvalidOperationException($"{Path.GetFileName(program)} did not take the picture within {Patience.TotalSeconds:0} s");
            }
            if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} failed (exit code {process.ExitCode})");
        }
        catch (Exception e) when (e is Win32Exception or IOException)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} could not be run: {e.Message}", e);
        }
    }

    private static (string program, string[] arguments)? Tool()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && ProgramSearch.Find("wl-copy") is { } wayland)
            return (wayland, ["--type", "image/png"]);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && ProgramSearch.Find("xclip") is { } x)
            return (x, ["-selection", "clipboard", "-target", "image/png", "-in"]);
        return null;
    }
}

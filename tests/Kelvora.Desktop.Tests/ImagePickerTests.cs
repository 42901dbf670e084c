/*
 * Exercises the file chooser, its overlay and the image and line-up pickers on real files in
 * temporary folders, with no window. Picker wires a DesktopImagePicker to a ChooserDialog and
 * collects its events in _completed and _failed; a null system chooser leads to the in-app one,
 * while FakeDialog supplies shell scripts that pose as zenity or kdialog. Folders are read and
 * picks copied in the background, so a test has to call Settle after opening or changing a folder
 * and WaitFor before looking at a result. Dispose releases the last dialog and then deletes the
 * host's folder.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Input;
using Kelvora.Testing;

namespace Kelvora.Desktop.Tests;

/// <summary>The desktop's image picker, headless: the in-app chooser, drops, and stand-in chooser dialogs.</summary>
public sealed class ImagePickerTests : IDisposable
{
    /// <summary>
    /// These begin like a PNG but hold no image. The tests compare the copied bytes and never
    /// decode them, so a file's name alone makes it a picture here.
    /// </summary>
    private static readonly byte[] PictureBytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    private readonly TestHost _host = new();
    private readonly List<string> _completed = new();
    private readonly List<string> _failed = new();
    /// <summary>
    /// The dialog in use now. Whoever replaces it disposes the old one first, since Dispose sees
    /// just the last.
    /// </summary>
    private ChooserDialog? _dialog;

    public ImagePickerTests() => Directory.CreateDirectory(_host.Paths.PicturesDir);

    private string Pictures => _host.Paths.PicturesDir;
    private string Output => Path.Combine(_host.Paths.DataDir, PickerController.OutputFileName);

    public void Dispose()
    {
        _dialog?.Dispose();
        // The parent goes, not the data folder itself, which need not exist after a test that
        // copied nothing.
        Directory.Delete(Path.GetDirectoryName(_host.Paths.DataDir)!, recursive: true);
    }

    [Fact]
    public void The_in_app_chooser_lists_folders_then_pictures_and_leaves_out_hidden_and_other_files()
    {
        // Made out of order, with some extensions in upper case: the listing has to sort the names
        // and accept an extension in either case. The dot names and notes.txt must drop out.
        Directory.CreateDirectory(Path.Combine(Pictures, "zebra"));
        Directory.CreateDirectory(Path.Combine(Pictures, "Away kits"));
        Directory.CreateDirectory(Path.Combine(Pictures, ".cache"));
        foreach (var name in new[] { "b.JPG", "a.png", "notes.txt", ".hidden.png", "c.webp" }) File.WriteAllBytes(Path.Combine(Pictures, name), PictureBytes);
        File.WriteAllBytes(Path.Combine(Pictures, "Derby.KELVORA"), PictureBytes);
        var chooser = new FileChooser();

        chooser.Open("Open a line-up", Pictures, FileKind.Lineups, _ => { }, () => { });
        Settle(chooser);
        Assert.Equal(new[] { "Away kits/", "zebra/", "Derby.KELVORA" }, chooser.Entries.Select(e => e.IsFolder ? e.Name + "/" : e.Name));
        // Entry 1 is the folder zebra, so choosing it enters the folder instead of ending the
        // pick. It is empty, and the message names the kind of file asked for.
        chooser.Choose(1);
        Settle(chooser);
        Assert.Equal("No folders or line-ups here", chooser.Problem);

        // Opening again starts over in the given folder, not in zebra where the chooser was left,
        // and swaps the filter: the line-up goes and the pictures appear.
        chooser.Open("Select Image", Pictures, FileKind.Pictures, _ => { }, () => { });
        Settle(chooser);

        Assert.Equal(new[] { "Away kits/", "zebra/", "a.png", "b.JPG", "c.webp" }, chooser.Entries.Select(e => e.IsFolder ? e.Name + "/" : e.Name));
        chooser.Choose(1);
        Settle(chooser);
        Assert.Equal(Path.Combine(Pictures, "zebra"), chooser.Folder);
        Assert.Equal("No folders or pictures here", chooser.Problem);
        chooser.Up();
        Settle(chooser);
        Assert.Equal(Pictures, chooser.Folder);

        // A folder that cannot be read does not throw: the reason is put in Problem and the
        // entries of the folder before are cleared.
        chooser.Enter(Path.Combine(Pictures, "gone"));
        Settle(chooser);
        Assert.StartsWith("This folder cannot be read", chooser.Problem);
        Assert.Empty(chooser.Entries);
    }

    [Fact]
    public void Clicks_and_keys_work_the_chooser_through_its_layout()
    {
        // Two-digit numbers make the sorted order the numeric one, so entry i is shot i. The key
        // test below reaches entry VisibleRows + 1, so twenty files suffice as long as VisibleRows
        // is 18 or less.
        for (int i = 0; i < 20; i++) File.WriteAllBytes(Path.Combine(Pictures, $"shot{i:00}.png"), PictureBytes);
        var chooser = new FileChooser();
        var overlay = new FileChooserOverlay(chooser);
        string? picked = null;
        int cancels = 0;
        void Open() => chooser.Open("Select Image", Pictures, FileKind.Pictures, p => picked = p, () => cancels++);
        Open();
        Settle(chooser);

        // Three rows down with the wheel, then a click on the second row in view.
        var row = FileChooserOverlay.RowRect(1).Center;
        overlay.HandleInput(row, false, false, -1, []);
        Click(overlay, row);
        // One wheel step of -1 brings entry 3 to the top, so row 1 shows entry 3 + 1 = 4.
        Assert.Equal(Path.Combine(Pictures, "shot04.png"), picked);
        Assert.False(chooser.IsOpen);

        // A press on one row and a release on another is no click.
        Open();
        Settle(chooser);
        picked = null;
        overlay.HandleInput(FileChooserOverlay.RowRect(0).Center, true, false, 0, []);
        overlay.HandleInput(FileChooserOverlay.RowRect(2).Center, false, true, 0, []);
        Assert.Null(picked);

        // The arrow keys scroll the highlight into view, a frame at a time, with the pointer
        // resting beside the rows; Enter picks it.
        Open();
        Settle(chooser);
        // A pointer over a row could take the highlight from the keys; over the Cancel button,
        // with nothing pressed, it does neither that nor a cancel.
        var aside = FileChooserOverlay.CancelButton.Center;
        for (int i = 0; i < FileChooserOverlay.VisibleRows + 2; i++)
        {
            overlay.HandleInput(aside, false, false, 0, [Key.Down]);
            overlay.HandleInput(aside, false, false, 0, []);
        }
        overlay.HandleInput(aside, false, false, 0, [Key.Enter]);
        // The first press of Down highlights entry 0, so VisibleRows + 2 presses end on entry
        // VisibleRows + 1, the second one below those visible at the start.
        Assert.Equal(Path.Combine(Pictures, $"shot{FileChooserOverlay.VisibleRows + 1:00}.png"), picked);

        Open();
        Settle(chooser);
        Click(overlay, FileChooserOverlay.CancelButton.Center);
        Open();
        // No Settle here: Escape has to close the chooser even if the folder is still being read,
        // and with the pointer off the canvas.
        overlay.HandleInput(new Vector2(-1, -1), false, false, 0, [Key.Escape]);
        Assert.Equal(2, cancels);
    }

    [Fact]
    public void A_pick_in_the_in_app_chooser_is_copied_to_the_output_file_and_reported_on_the_scene_thread()
    {
        var source = Path.Combine(Pictures, "crest.png");
        File.WriteAllBytes(source, PictureBytes);
        var picker = Picker(system: null);

        picker.Show("Select Image", PickerController.OutputFileName);
        Assert.True(picker.Chooser.IsOpen);
        Settle(picker.Chooser);
        Assert.Equal(Pictures, picker.Chooser.Folder);
        picker.Chooser.Choose(0);

        // The copy is made in the background and its event delivered by a frame, so the list fills
        // while WaitFor runs the host.
        WaitFor(() => _completed.Count == 1);
        Assert.Equal(new[] { Output }, _completed);
        Assert.Equal(PictureBytes, File.ReadAllBytes(Output));
        // The copy's name says nothing: the picker tells which file it holds.
        Assert.Equal(source, picker.PickedFile);
        Assert.Empty(_failed);
    }

    [Fact]
    public void A_cancelled_pick_reaches_only_the_failure_event()
    {
        var picker = Picker(system: null);
        picker.Show("Select Image", PickerController.OutputFileName);
        picker.Chooser.Cancel();
        // Nothing is copied on a cancel, so a single frame is enough to deliver the event.
        _host.Step();

        Assert.Equal(new[] { "cancelled" }, _failed);
        Assert.Empty(_completed);
        Assert.False(File.Exists(Output));
    }

    [Fact]
    public void A_dropped_picture_is_a_pick_and_closes_the_chooser_while_other_files_are_ignored()
    {
        var text = Path.Combine(Pictures, "lineup.txt");
        var photo = Path.Combine(Pictures, "team.JPEG");
        File.WriteAllText(text, "not a picture");
        File.WriteAllBytes(photo, PictureBytes);
        var picker = Picker(system: null);

        picker.Drop([text]);
        // That nothing happens cannot be waited for, so a few frames give a wrongly accepted file
        // the chance to show up.
        _host.Step(3);
        Assert.Empty(_completed);

        picker.Show("Select Image", PickerController.OutputFileName);
        // The text file comes first in the drop and must be skipped in favour of the photo, not
        // end the search.
        picker.Drop([text, photo]);
        Assert.False(picker.Chooser.IsOpen);
        WaitFor(() => _completed.Count == 1);
        Assert.Equal(PictureBytes, File.ReadAllBytes(Output));
        // Closing the chooser because of a drop must not be reported as a cancelled pick.
        Assert.Empty(_failed);
    }

    [Theory]
    [InlineData("huge", "the file is larger than 25 MB")]
    [InlineData("zero", "it is a device, not a file")]
    [InlineData("fifo", "it is a pipe, not a file")]
    [InlineData("fed fifo", "it is a pipe, not a file")]
    [InlineData("gone", "the file does not exist")]
    public void A_file_that_is_too_large_or_not_a_regular_file_is_refused_with_why_and_nothing_is_copied(string kind, string why)
    {
        var source = Path.Combine(Pictures, "picked.png");
        // Null for the kinds without a feeding process, which using accepts. Otherwise the process
        // is stopped as the method ends, before Dispose deletes the folder its pipe lies in.
        using var writer = MakePickedFile(kind, source);
        var notices = new Export.RecordingNotifier();
        // Registered before the drop, so that the message meant for the user is recorded here.
        _host.Runtime.Services.Set<INotifier>(notices);
        var picker = Picker(system: null);

        picker.Drop([source]);

        WaitFor(() => _failed.Count == 1);
        Assert.Equal(why, _failed[0]);
        Assert.Equal($"picked.png cannot be used: {why}.", Assert.Single(notices.Messages));
        Assert.Contains(_host.LogSink.Entries, e => e.Text.Contains(source) && e.Text.Contains(why));
        // A missing data folder passes as well as an empty one; what must not be there is a
        // partial copy.
        Assert.False(Directory.Exists(_host.Paths.DataDir) && Directory.EnumerateFileSystemEntries(_host.Paths.DataDir).Any(), "the data folder grew");
        Assert.Empty(_completed);
    }

    /// <summary>The file at <paramref name="path"/>; for a fed pipe, the process that keeps writing to it.</summary>
    private static IDisposable? MakePickedFile(string kind, string path)
    {
        switch (kind)
        {
            case "huge":
                // Setting the length gives a 30 MB file, above the limit of 25, without writing
                // its contents.
                using (var file = File.Create(path)) file.SetLength(30L * 1024 * 1024);
                return null;
            case "fed fifo":
                NonRegularFiles.MakeFifo(path);
                // The two pipes fail a careless reader in different ways: opening one without a
                // writer blocks, while this one delivers zeros without end. The shell itself waits
                // at the redirection until something opens the pipe for reading.
                var feeder = Process.Start(new ProcessStartInfo("sh", ["-c", $"cat /dev/zero > '{path}'"]) { UseShellExecute = false })!;
                return new Killer(feeder);
            case "gone":
                return null;
            default:
                NonRegularFiles.Make(kind, path);
                return null;
        }
    }

    private sealed class Killer(Process process) : IDisposable
    {
        public void Dispose()
        {
            // The shell may have ended by itself once its reader closed the pipe. Disposing a
            // Process releases the handle and leaves the program running, so the kill has to come
            // first.
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }

    [Theory]
    [InlineData("zenity")]
    [InlineData("kdialog")]
    public void The_system_dialog_gets_the_title_as_one_argument_and_its_answer_is_the_pick(string dialog)
    {
        // The space in the name shows that the dialog's answer is taken as a whole line, not split
        // into words.
        var source = Path.Combine(Pictures, "from dialog.png");
        File.WriteAllBytes(source, PictureBytes);
        var system = SystemFileChooser.Find(FakeDialog(dialog, $"printf '%s\\n' \"{source}\"; exit 0"))!;
        Assert.Equal(dialog, Path.GetFileName(system.Program));
        var picker = Picker(system);

        picker.Show("Select Image", PickerController.OutputFileName);
        WaitFor(() => _completed.Count == 1);

        Assert.Equal(PictureBytes, File.ReadAllBytes(Output));
        var arguments = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(system.Program)!, "arguments"));
        // The script writes one argument per line, so the title on a line of its own proves it was
        // not split at its space.
        Assert.Contains("Select Image", arguments);
        Assert.Contains(arguments, a => a.StartsWith(Pictures, StringComparison.Ordinal));
    }

    [Fact]
    public void A_dialog_that_is_cancelled_fails_the_pick_and_one_that_breaks_gives_way_to_the_in_app_chooser()
    {
        // Exit code 1 is the user's cancel and fails the pick; the code 3 used further down is a
        // breakdown, after which the user still gets a chooser.
        var cancelled = Picker(SystemFileChooser.Find(FakeDialog("zenity", "exit 1")));
        cancelled.Show("Select Image", PickerController.OutputFileName);
        WaitFor(() => _failed.Count == 1);
        Assert.Equal("cancelled", _failed[0]);
        Assert.False(cancelled.Chooser.IsOpen);

        var broken = Picker(SystemFileChooser.Find(FakeDialog("kdialog", "echo 'cannot open display' >&2; exit 3")));
        broken.Show("Select Image", PickerController.OutputFileName);
        WaitFor(() => broken.Chooser.IsOpen);
        Assert.Contains(_host.LogSink.Entries, e => e.Text.Contains("cannot open display"));
        // Both pickers report into the same list, so the single entry is the first one's cancel:
        // the broken dialog added no failure.
        Assert.Single(_failed);
    }

    [Fact]
    public void A_line_up_is_asked_for_in_the_album_first_in_either_chooser_and_the_one_chosen_is_opened()
    {
        var album = Path.Combine(Pictures, "Kelvora");
        Directory.CreateDirectory(album);
        var sent = Path.Combine(album, "Derby.kelvora");
        File.WriteAllBytes(sent, PictureBytes);
        // Filled off the scene thread: the file is read there.
        var opened = new System.Collections.Concurrent.ConcurrentQueue<string>();

        _dialog = new ChooserDialog(_host.Runtime, null);
        new DesktopLineupFiles(_dialog, _host.Paths, opened.Enqueue).Choose();
        Settle(_dialog.Chooser);
        // The chooser starts in the album inside the Pictures folder, without a step by the user.
        Assert.Equal((album, "Derby.kelvora"), (_dialog.Chooser.Folder, Assert.Single(_dialog.Chooser.Entries).Name));
        _dialog.Chooser.Choose(0);
        WaitFor(() => opened.Count == 1);
        Assert.Equal(sent, opened.Single());

        var system = SystemFileChooser.Find(FakeDialog("zenity", $"printf '%s\\n' \"{sent}\"; exit 0"))!;
        _dialog.Dispose();
        _dialog = new ChooserDialog(_host.Runtime, system);
        new DesktopLineupFiles(_dialog, _host.Paths, opened.Enqueue).Choose();
        // The first choice is still in the queue, so the second makes two.
        WaitFor(() => opened.Count == 2);
        Assert.Equal(sent, opened.Last());
        var arguments = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(system.Program)!, "arguments"));
        Assert.Contains("Line-ups | *.kelvora *.KELVORA", arguments);
        Assert.Contains(album + "/", arguments);
    }

    [Fact]
    public void Zenity_comes_before_kdialog_and_without_either_there_is_no_system_dialog()
    {
        // The kdialog script is made first and zenity added to the same folder, so being found
        // first is not a matter of which was created first.
        var both = FakeDialog("kdialog", "exit 1");
        FakeDialog("zenity", "exit 1", both);
        Assert.Equal(SystemFileChooser.Kind.Zenity, SystemFileChooser.Find(both)!.Dialog);
        // This folder is never created: a search path that leads nowhere gives null and does not
        // throw.
        Assert.Null(SystemFileChooser.Find(Path.Combine(_host.Paths.DataDir, "empty")));
    }

    private DesktopImagePicker Picker(SystemFileChooser? system)
    {
        // A second picker in one test ends the dialog of the first, which must not be used after
        // that. The event lists are shared, so their counts run on from one picker to the next.
        _dialog?.Dispose();
        _dialog = new ChooserDialog(_host.Runtime, system);
        var picker = new DesktopImagePicker(_host.Runtime, _host.Paths, _dialog);
        picker.Completed += _completed.Add;
        picker.Failed += _failed.Add;
        return picker;
    }

    /// <summary>A script standing in for a chooser dialog: it writes its arguments beside itself, then runs <paramref name="body"/>.</summary>
    private string FakeDialog(string name, string body, string? folder = null)
    {
        // The random part keeps two dialogs in one test from sharing an arguments file. The folder
        // lies within the data folder, so a test that calls this cannot also expect the data
        // folder to be empty.
        folder ??= Path.Combine(_host.Paths.DataDir, "bin-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, name);
        // The arguments are written before the body runs, because a body usually ends in exit and
        // nothing after it would be reached.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$(dirname \"$0\")/arguments\"\n{body}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    private static void Click(FileChooserOverlay overlay, Vector2 at)
    {
        // Press and release come in separate calls at one point, as two frames would bring them;
        // the overlay counts a click when both fall on the same row or button.
        overlay.HandleInput(at, true, false, 0, []);
        overlay.HandleInput(at, false, true, 0, []);
    }

    private static void Settle(FileChooser chooser)
    {
        // Without a window nothing else updates the chooser, so the loop does it until the
        // folder's listing has been taken over. If no read is under way it returns at once.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (chooser.IsReading && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            chooser.Update();
        }
        Assert.False(chooser.IsReading, "the folder was not read within 10 s");
    }

    /// <summary>Runs frames (which deliver what other threads posted) until <paramref name="condition"/> holds.</summary>
    private void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The condition is tested before the first frame and again after the last, so it must be
        // harmless to repeat. The tests compare counts with ==, so an event too many fails the
        // wait too if it arrives in the same frame.
        while (!condition() && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "nothing came within 10 s");
    }
}

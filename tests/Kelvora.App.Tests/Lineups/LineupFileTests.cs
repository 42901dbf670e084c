using System.Text;
using Kelvora.App.Lineups;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Files;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Lineups;

/// <summary>Line-up files sent between fans: exported, opened again, and refused when they are no line-up.</summary>
public class LineupFileTests
{
    [Fact]
    public void An_exported_line_up_opens_as_a_new_one_drawn_the_same_and_a_second_export_never_overwrites_the_first()
    {
        var hand = new SheetHand();
        hand.BuildATeam();
        string built = hand.Picture();
        hand.Click("UI/Toolbar/Menu3Tab");
        hand.Click("UI/Toolbar/Menu3/OpenLineups");
        hand.Click("UI/LineupsPanel/Content/LineupExport");
        hand.Click("UI/LineupsPanel/Content/LineupExport");
        var album = Path.Combine(hand.Host.Paths.PicturesDir, "Kelvora");
        Assert.Equal(["North London (2).kelvora", "North London.kelvora"], Directory.GetFiles(album).Select(Path.GetFileName).Order());
        string original = hand.Library.CurrentId;

        var friend = new SheetHand();
        var file = Path.Combine(album, "North London.kelvora");
        var (bytes, problem) = OutsideLineupFile.Read(file);
        LineupImport.Receive(friend.Host.Runtime, "North London.kelvora", bytes, problem);
        friend.Host.Step(2);
        Assert.Equal(built, friend.Picture());
        Assert.NotEqual(original, friend.Library.CurrentId);
        Assert.Empty(friend.Host.Errors);
    }

    [Fact]
    public void Import_asks_for_a_file_and_opens_the_one_chosen_and_without_a_chooser_it_says_to_drop_it()
    {
        var hand = SheetWithATeam();
        string built = hand.Picture();
        hand.Click("UI/Toolbar/Menu3Tab");
        hand.Click("UI/Toolbar/Menu3/OpenLineups");
        Assert.Equal(LineupList.Hint, hand.Get<TextLabel>("UI/LineupsPanel/Content/LineupsMessage").Text);
        hand.Click("UI/LineupsPanel/Content/LineupImport");
        Assert.Equal("Files cannot be chosen here: drop the .kelvora file on the window.", hand.Get<TextLabel>("UI/LineupsPanel/Content/LineupsMessage").Text);

        hand.Click("UI/LineupsPanel/Content/LineupExport");
        var sent = Directory.GetFiles(Path.Combine(hand.Host.Paths.PicturesDir, "Kelvora")).Single();
        var chooser = new ChoosingThe(sent, hand.Host.Runtime);
        hand.Host.Runtime.Services.Set<ILineupFileChooser>(chooser);
        int before = hand.Library.List().Count;
        hand.Click("UI/LineupsPanel/Content/LineupImport");
        hand.Host.Step(2);
        Assert.Equal(1, chooser.Asked);
        Assert.Equal(before + 1, hand.Library.List().Count);
        Assert.Equal(built, hand.Picture());
        Assert.Empty(hand.Host.Errors);
    }

    /// <summary>A chooser where the fan always picks <paramref name="file"/>, read and handed on as the window's does.</summary>
    private sealed class ChoosingThe(string file, SceneRuntime runtime) : ILineupFileChooser
    {
        public int Asked { get; private set; }

        public void Choose()
        {
            Asked++;
            var (bytes, problem) = OutsideLineupFile.Read(file);
            runtime.Post(() => LineupImport.Receive(runtime, Path.GetFileName(file), bytes, problem));
        }
    }

    public static TheoryData<string, string> Hostile => new()
    {
        { "random bytes", "\u0001\u00ff\u0013garbage" },
        { "not json at all", "<html>hello</html>" },
        { "a foreign file", "{\"name\": \"x\", \"players\": []}" },
        { "a later program's", "{\"format\": 9, \"steps\": {\"a new layout\": true}}" },
        { "wrong types", "{\"format\": 1, \"steps\": \"many\"}" },
        { "a number as text", "{\"format\": \"1\"}" },
        { "a line style out of range", "{\"format\": 1, \"lineStyle\": 9}" },
        { "a team page out of range", "{\"format\": 1, \"teamPage\": -1}" },
        { "a pick below zero", "{\"format\": 1, \"steps\": [{\"control\": \"x\", \"pick\": -4}]}" },
        { "a place off the sheet", "{\"format\": 1, \"places\": [{\"thing\": \"Board/Player1\", \"x\": 1e30, \"y\": 0}]}" },
        { "a step of two kinds", "{\"format\": 1, \"steps\": [{\"control\": \"x\", \"text\": \"a\", \"pick\": 1}]}" },
        { "deep nesting", "{\"format\": 1, \"steps\": [" + new string('[', 5000) + new string(']', 5000) + "]}" },
        { "a null change", "{\"format\": 1, \"steps\": [null]}" },
        { "a picture of 30000 x 30000", "{\"format\": 1, \"pictures\": [{\"thing\": \"Decor/ImportedImage\", \"width\": 30000, \"height\": 30000, \"pixels\": \"\"}]}" },
        { "a picture whose pixels are not the size said", "{\"format\": 1, \"pictures\": [{\"thing\": \"Decor/ImportedImage\", \"width\": 2, \"height\": 2, \"pixels\": \"AAAA\"}]}" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_file_that_is_no_line_up_gets_a_message_and_changes_nothing(string what, string content)
    {
        var hand = SheetWithATeam();
        var before = (hand.Library.CurrentId, hand.Library.List().Count, hand.Picture());
        LineupImport.Receive(hand.Host.Runtime, "friend.kelvora", Encoding.UTF8.GetBytes(content), null);
        hand.Host.Step(2);
        Assert.True(hand.Host.Infos.Any(i => i.StartsWith("\u201Cfriend.kelvora\u201D cannot be opened: ", StringComparison.Ordinal)), what);
        Assert.Equal(before, (hand.Library.CurrentId, hand.Library.List().Count, hand.Picture()));
    }

    [Fact]
    public void A_real_line_up_cut_short_at_any_byte_is_refused_and_a_file_of_100_MB_is_never_read()
    {
        var hand = SheetWithATeam();
        hand.Library.WaitForWrites();
        var real = File.ReadAllBytes(Path.Combine(hand.Host.Paths.LineupsDir, hand.Library.CurrentId + LineupLibrary.Extension));
        Assert.NotNull(LineupFile.Parse(real).lineup);
        for (int length = 0; length < real.Length - 1; length++)
        {
            // A cut inside the trailing white space still leaves the whole line-up.
            if (real.AsSpan(length).Trim(" \r\n\t"u8).Length == 0) break;
            var (lineup, problem) = LineupFile.Parse(real.AsSpan(0, length));
            Assert.True(lineup is null && problem is not null, $"cut at {length} of {real.Length}");
        }

        var huge = Path.Combine(hand.Host.Paths.DataDir, "huge.kelvora");
        Directory.CreateDirectory(hand.Host.Paths.DataDir);
        using (var file = File.Create(huge)) file.SetLength(100L * 1024 * 1024);
        var (bytes, why) = OutsideLineupFile.Read(huge);
        Assert.Null(bytes);
        Assert.Contains("larger than 32 MB", why);
    }

    [Theory]
    [InlineData("fifo", "it is a pipe, not a file")]
    [InlineData("zero", "it is a device, not a file")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("gone", "the file does not exist")]
    public async Task A_pipe_a_device_or_a_folder_named_like_a_line_up_is_refused_at_once(string kind, string why)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelvora-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "friend.kelvora");
            if (kind == "folder") Directory.CreateDirectory(path);
            else if (kind != "gone") NonRegularFiles.Make(kind, path);
            // A pipe with no writer would block an ordinary open for ever.
            var read = await Task.Run(() => OutsideLineupFile.Read(path)).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal((null, why), read);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static SheetHand SheetWithATeam()
    {
        var hand = new SheetHand();
        hand.Click("UI/EditPanel/TabTeam");
        hand.Type("UI/EditPanel/Content/TeamTab/TeamNameInput", "Arsenal");
        hand.Host.Step();
        return hand;
    }
}

using System.Numerics;
using Kelvora.App.Lineups;
using Kelvora.Engine.Input;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests.Lineups;

/// <summary>The line-up as text for a chat, and a pasted list of players.</summary>
public class LineupTextTests
{
    [Theory]
    [InlineData("9 Haaland", "9", "Haaland")]
    [InlineData("Haaland 9", "9", "Haaland")]
    [InlineData("  Kevin De Bruyne  ", null, "Kevin De Bruyne")]
    [InlineData("10. Odegaard", "10", "Odegaard")]
    [InlineData("7", "7", null)]
    [InlineData("1990 Vinicius", null, "1990 Vinicius")]
    public void A_pasted_line_gives_a_number_and_a_name(string line, string? number, string? name) =>
        Assert.Equal([(number, name)], LineupText.Read(line));

    [Fact]
    public void Copied_text_reads_back_as_the_same_players_and_more_than_eleven_lines_stop_at_eleven()
    {
        var players = Enumerable.Range(1, 11).Select(i => new LineupText.Player($"{i}", $"P{i}", new Vector2(i % 3, i))).ToList();
        var text = LineupText.Write("North London", "4-3-3", "Arteta", players);
        Assert.StartsWith("North London \u2014 4-3-3\nGK: 1 P1\nDEF: 3 P3, 4 P4, 2 P2, 5 P5\nMID: 6 P6, 7 P7, 8 P8\nATT: 9 P9, 10 P10, 11 P11\nCoach: Arteta", text.Replace("\r", ""));
        Assert.Equal(11, LineupText.Read(text).Count);
        Assert.Equal(11, LineupText.Read(string.Join("\n", Enumerable.Range(1, 20).Select(i => $"Name{i}"))).Count);
    }

    [Fact]
    public void Copy_and_paste_on_the_sheet_go_through_the_clipboard_and_a_paste_is_one_undo_step()
    {
        var hand = new SheetHand();
        hand.Host.Clipboard.Text = "1 Raya\nSaliba 2\n\nGabriel\n";
        hand.Host.PressKey(Key.V, KeyModifiers.Control);
        hand.Host.Step();
        Assert.Equal(["Raya", "Saliba", "Gabriel"], Enumerable.Range(1, 3).Select(i => hand.Get<TextLabel>($"Board/Player{i}/Card/Name").Text));
        Assert.Equal("2", hand.Get<TextLabel>("Board/Player2/Card/Number").Text);
        Assert.Equal("3", hand.Get<TextLabel>("Board/Player3/Card/Number").Text);

        hand.Host.PressKey(Key.C, KeyModifiers.Control | KeyModifiers.Shift);
        Assert.Contains("GK: 1 Raya", hand.Host.Clipboard.Text);
        Assert.Contains("2 Saliba", hand.Host.Clipboard.Text);

        hand.Host.PressKey(Key.Z, KeyModifiers.Control);
        hand.Host.Step();
        Assert.Equal("Player 2", hand.Get<TextLabel>("Board/Player2/Card/Name").Text);
        Assert.Equal("Player 3", hand.Get<TextLabel>("Board/Player3/Card/Name").Text);
    }
}

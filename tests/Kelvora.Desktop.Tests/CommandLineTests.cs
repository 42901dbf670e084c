/*
 * Checks CommandLine.Parse, which takes an argument array and returns a pair of options and error.
 * The tests expect exactly one side to be null: a good line gives options without an error, and a
 * bad one gives a message without options.
 */
namespace Kelvora.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        var (options, error) = CommandLine.Parse(new[] { "--data-dir", "/tmp/k", "--window", "600x1000", "--fullscreen", "--editor", "--scene", "Piece.Import" });
        Assert.Null(error);
        // Compares the whole object, so an option that was read wrongly, or one set without being
        // asked for, fails here too.
        Assert.Equal(new CommandLine { DataDir = "/tmp/k", WindowWidth = 600, WindowHeight = 1000, Fullscreen = true, Editor = true, Scene = "Piece.Import" }, options);
        Assert.True(CommandLine.Parse(new[] { "--help" }).options!.Help);
        Assert.True(CommandLine.Parse(new[] { "--version" }).options!.Version);
        Assert.Equal("/tmp/icons", CommandLine.Parse(new[] { "--write-icons", "/tmp/icons" }).options!.IconsDir);
        Assert.Equal("/tmp/Derby.kelvora", CommandLine.Parse(new[] { "--data-dir", "/tmp/k", "/tmp/Derby.kelvora" }).options!.LineupFile);
    }

    [Fact]
    public void A_value_may_follow_an_equals_sign()
    {
        // Only the first equals sign separates name from value: "--data-dir=/tmp/k=1" gives the
        // folder "/tmp/k=1".
        var (options, error) = CommandLine.Parse(new[] { "--data-dir=/tmp/k=1", "--window=600x1000", "--write-icons=/tmp/icons" });
        Assert.Null(error);
        Assert.Equal(new CommandLine { DataDir = "/tmp/k=1", WindowWidth = 600, WindowHeight = 1000, IconsDir = "/tmp/icons" }, options);
    }

    /// <summary>
    /// A size that is well formed but refused, 10x10, gets the same message as "big", and an empty
    /// value after the equals sign counts as a missing one.
    /// </summary>
    [Theory]
    [InlineData("--window", "big", "--window needs a size")]
    [InlineData("--window", "10x10", "--window needs a size")]
    [InlineData("--data-dir", null, "--data-dir needs a folder")]
    [InlineData("--data-dir=", null, "--data-dir needs a folder")]
    [InlineData("--window=", null, "--window needs a size")]
    [InlineData("--fullscreen=yes", null, "--fullscreen takes no value")]
    [InlineData("--scene", null, "--scene needs a scene's name")]
    [InlineData("--colour", null, "unknown option '--colour'")]
    [InlineData("--colour=red", null, "unknown option '--colour=red'")]
    [InlineData("/tmp/a.kelvora", "/tmp/b.kelvora", "one line-up file at a time")]
    public void A_wrong_option_gives_a_message(string option, string? value, string message)
    {
        // A null value stands for an option that ends the line, so the array then has one element
        // and not a null second one.
        var args = value is null ? new[] { option } : new[] { option, value };
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.StartsWith(message, error);
    }
}

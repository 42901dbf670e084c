namespace Kelvora.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        var (options, error) = CommandLine.Parse(new[] { "--data-dir", "/tmp/k", "--window", "600x1000", "--fullscreen", "--editor" });
        Assert.Null(error);
        Assert.Equal(new CommandLine { DataDir = "/tmp/k", WindowWidth = 600, WindowHeight = 1000, Fullscreen = true, Editor = true }, options);
        Assert.True(CommandLine.Parse(new[] { "--help" }).options!.Help);
        Assert.True(CommandLine.Parse(new[] { "--version" }).options!.Version);
    }

    [Theory]
    [InlineData("--window", "big", "--window needs a size")]
    [InlineData("--window", "10x10", "--window needs a size")]
    [InlineData("--data-dir", null, "--data-dir needs a folder")]
    [InlineData("--colour", null, "unknown option '--colour'")]
    public void A_wrong_option_gives_a_message(string option, string? value, string message)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.StartsWith(message, error);
    }
}

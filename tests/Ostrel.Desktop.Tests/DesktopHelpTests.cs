/*
 * Renders the help of the root command, replay and records, and checks the text for what must and
 * must not appear. DesktopCommand.Create builds the command tree around a delegate that throws, so
 * help that started a game would fail the test. The Help method parses the arguments, captures the
 * output and insists on exit code 0.
 */
using System.CommandLine;

namespace Ostrel.Desktop.Tests;

/// <summary>What --help shows: every option and command of the line, and nothing the line would refuse.</summary>
public sealed class DesktopHelpTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void Help_lists_every_option_the_scenes_and_replay_and_no_place_for_extra_words(string asked)
    {
        var root = DesktopCommand.Create(static _ => throw new InvalidOperationException("help runs no game"));

        var text = Help(root, asked);

        // The options come from the command itself, so one added later is checked here without a
        // change to this test.
        foreach (var option in root.Options)
        {
            Assert.Contains(option.Name, text, StringComparison.Ordinal);
        }

        Assert.Contains("ostrel [game|sandbox] [options]", text, StringComparison.Ordinal);
        Assert.Contains("ostrel replay [<file>] [options]", text, StringComparison.Ordinal);
        // With (?m) the ^ matches at the start of any line, and " +" accepts whatever column width
        // the help layout picks.
        Assert.Matches(@"(?m)^  sandbox +A development scene", text);
        Assert.Contains("(default 540)", text, StringComparison.Ordinal);
        // Extra words are refused as mistakes, so the usage text must not offer a place for them.
        Assert.DoesNotContain("additional arguments", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("[--]", text, StringComparison.Ordinal);
        Assert.DoesNotContain("/?", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Replay_help_shows_its_file_and_the_options_it_shares_but_no_scene()
    {
        var root = DesktopCommand.Create(static _ => throw new InvalidOperationException("help runs no game"));

        var text = Help(root, "replay", "--help");

        Assert.StartsWith("Watch a finished game again", text, StringComparison.Ordinal);
        Assert.Contains("<file>", text, StringComparison.Ordinal);
        Assert.Contains("--data-dir <DIR>", text, StringComparison.Ordinal);
        Assert.Contains("--exit-after <FRAMES>", text, StringComparison.Ordinal);
        Assert.DoesNotContain("<scene>", text, StringComparison.Ordinal);
        // Replay takes no scene and refuses the sandbox options, so its help must not mention
        // either.
        Assert.DoesNotContain("sandbox", text, StringComparison.Ordinal);
        Assert.DoesNotContain("additional arguments", text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Records_help_is_its_own()
    {
        var root = DesktopCommand.Create(static _ => throw new InvalidOperationException("help runs no game"));

        var text = Help(root, "records", "--help");

        Assert.Contains("ostrel records [options]", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Scenes:", text, StringComparison.Ordinal);
        Assert.DoesNotContain("replay", text, StringComparison.Ordinal);
    }

    private static string Help(RootCommand root, params string[] args)
    {
        using var output = new StringWriter();
        // Only the output writer is replaced; text sent to the error writer would be missing from
        // the returned string.
        var code = root.Parse(args).Invoke(new InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        return output.ToString();
    }
}

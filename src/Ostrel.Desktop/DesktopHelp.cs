using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;
using System.Text;

namespace Ostrel.Desktop;

/// <summary>
/// The text of <c>--help</c>, written from the command's own options and commands. Words left over on the line
/// are refused (see <see cref="DesktopCommand"/>), so unlike the library's help it shows no place for them.
/// </summary>
internal sealed class DesktopHelp(RootCommand root, Command replay) : SynchronousCommandLineAction
{
    public static void Install(RootCommand root, Command replay)
    {
        foreach (var option in root.Options)
        {
            if (option is HelpOption help)
            {
                help.Action = new DesktopHelp(root, replay);
            }
        }
    }

    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        var output = parseResult.InvocationConfiguration.Output;
        output.Write(Text(parseResult.CommandResult.Command == replay));
        return 0;
    }

    /// <summary>The help of the game, or of <c>replay</c>.</summary>
    public string Text(bool forReplay)
    {
        var text = new StringBuilder();
        if (forReplay)
        {
            text.AppendLine(replay.Description).AppendLine();
            text.AppendLine("Usage:").AppendLine("  ostrel replay [<file>] [options]").AppendLine();
            Section(text, "Arguments:", Rows(replay.Arguments));
        }
        else
        {
            text.AppendLine(root.Description).AppendLine();
            text.AppendLine("Usage:").AppendLine("  ostrel [game|sandbox] [options]").AppendLine("  ostrel replay [<file>] [options]").AppendLine("  ostrel records [options]").AppendLine();
            Section(text, "Scenes:", [("game", "Play the puzzle (the default)"), ("sandbox", "A development scene: A/S/W/D move the board, 1 asks the solver, the log shows the state")]);
            var commands = new List<(string, string)>();
            foreach (var command in root.Subcommands)
            {
                commands.Add((command.Arguments.Count > 0 ? $"{command.Name} [<file>]" : command.Name, command.Description ?? string.Empty));
            }

            Section(text, "Commands:", commands);
        }

        // The game's own options first, then help and version.
        var options = new List<(string, string)>();
        var last = new List<(string, string)>();
        foreach (var option in root.Options)
        {
            if (option.Hidden || (forReplay && !option.Recursive && option is not HelpOption))
            {
                continue;
            }

            (option is HelpOption or VersionOption ? last : options).Add((Label(option), Described(option)));
        }

        options.AddRange(last);

        Section(text, "Options:", options);
        return text.ToString();
    }

    private static List<(string, string)> Rows(IEnumerable<Argument> arguments)
    {
        var rows = new List<(string, string)>();
        foreach (var argument in arguments)
        {
            rows.Add(($"<{argument.Name}>", argument.Description ?? string.Empty));
        }

        return rows;
    }

    private static string Label(Option option)
    {
        var names = new List<string>(option.Aliases.Count + 1);
        foreach (var alias in option.Aliases)
        {
            // The library also takes /h and /?; the help names the usual spellings.
            if (!alias.StartsWith('/'))
            {
                names.Add(alias);
            }
        }

        names.Sort(static (a, b) => a.Length.CompareTo(b.Length));
        names.Add(option.Name);
        var label = string.Join(", ", names);
        return option.HelpName is { } value ? $"{label} <{value}>" : label;
    }

    private static string Described(Option option)
    {
        var description = option.Description ?? string.Empty;
        if (option.HasDefaultValue && option.GetDefaultValue() is int number)
        {
            description += $" (default {number.ToString(CultureInfo.InvariantCulture)})";
        }

        return description;
    }

    private static void Section(StringBuilder text, string title, List<(string Left, string Right)> rows)
    {
        if (rows.Count == 0)
        {
            return;
        }

        var width = 0;
        foreach (var (left, _) in rows)
        {
            width = Math.Max(width, left.Length);
        }

        text.AppendLine(title);
        foreach (var (left, right) in rows)
        {
            text.Append("  ").Append(left.PadRight(width)).Append("  ").AppendLine(right);
        }

        text.AppendLine();
    }
}

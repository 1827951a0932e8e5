/*
 * Builds the text that --help prints and writes it to the output configured for the parse. Install
 * puts this action on the root's help option; once the parser invokes it, Text lays out usage
 * lines and tables for the command that was parsed. Names, arguments and descriptions are read
 * from the command tree at that moment, while the scene list is written out by hand. The helpers
 * turn commands, arguments and options into pairs of strings, which Section aligns in columns.
 */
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
internal sealed class DesktopHelp(RootCommand root) : SynchronousCommandLineAction
{
    /// <summary>
    /// Replaces only the action of a help option already in the root's list; without one, nothing
    /// changes. Options and commands added later still show, since the text is built on invocation.
    /// </summary>
    public static void Install(RootCommand root)
    {
        foreach (var option in root.Options)
        {
            if (option is HelpOption help)
            {
                help.Action = new DesktopHelp(root);
            }
        }
    }

    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        parseResult.InvocationConfiguration.Output.Write(Text(parseResult.CommandResult.Command));
        return 0;
    }

    /// <summary>The help of the game, or of one of its commands.</summary>
    public string Text(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        var text = new StringBuilder();
        text.AppendLine(command.Description).AppendLine();
        text.AppendLine("Usage:");
        // The root lists scenes and commands; any other command gets its own usage line and
        // arguments.
        if (command == root)
        {
            text.AppendLine("  ostrel [game|sandbox] [options]");
            foreach (var sub in root.Subcommands)
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"  ostrel {Synopsis(sub)} [options]");
            }

            text.AppendLine();
            Section(text, "Scenes:", [("game", "Play the puzzle (the default)"), ("sandbox", "A development scene: A/S/W/D move the board, 1 asks the solver, the log shows the state")]);
            var commands = new List<(string, string)>();
            foreach (var sub in root.Subcommands)
            {
                commands.Add((Synopsis(sub), sub.Description ?? string.Empty));
            }

            Section(text, "Commands:", commands);
        }
        else
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"  ostrel {Synopsis(command)} [options]").AppendLine();
            Section(text, "Arguments:", Rows(command.Arguments));
        }

        // The game's own options first (under a command, those that hold for it too), then help and version.
        var options = new List<(string, string)>();
        // Help and version gather here so they close the table wherever they were declared.
        var last = new List<(string, string)>();
        // Under a command, a root option shows only if it is recursive, except help, which is let
        // in by its type.
        IEnumerable<Option> offered = command == root ? root.Options : root.Options.Where(static o => o.Recursive || o is HelpOption).Concat(command.Options);
        foreach (var option in offered)
        {
            if (!option.Hidden)
            {
                (option is HelpOption or VersionOption ? last : options).Add((Label(option), Described(option)));
            }
        }

        options.AddRange(last);
        Section(text, "Options:", options);
        return text.ToString();
    }

    /// <summary>A command's name and its arguments, optional ones in brackets.</summary>
    private static string Synopsis(Command command)
    {
        var synopsis = new StringBuilder(command.Name);
        foreach (var argument in command.Arguments)
        {
            synopsis.Append(argument.Arity.MinimumNumberOfValues == 0 ? $" [<{argument.Name}>]" : $" <{argument.Name}>");
        }

        return synopsis.ToString();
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

        // Sorted before the name is added, so the full name ends the label even if an alias is
        // longer: -x and /x of --example give "-x, --example".
        names.Sort(static (a, b) => a.Length.CompareTo(b.Length));
        names.Add(option.Name);
        var label = string.Join(", ", names);
        return option.HelpName is { } value ? $"{label} <{value}>" : label;
    }

    private static string Described(Option option)
    {
        var description = option.Description ?? string.Empty;
        // Only whole-number defaults are shown: 540 adds " (default 540)", while a text or
        // true/false default adds nothing.
        if (option.HasDefaultValue && option.GetDefaultValue() is int number)
        {
            description += $" (default {number.ToString(CultureInfo.InvariantCulture)})";
        }

        return description;
    }

    private static void Section(StringBuilder text, string title, List<(string Left, string Right)> rows)
    {
        // Without rows the title is dropped too, so a command with no arguments shows no bare
        // heading.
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
            // The widest left cell sets the column: with "game" and "sandbox" the width is 7, so
            // both descriptions start after 2 + 7 + 2 = 11 characters.
            text.Append("  ").Append(left.PadRight(width)).Append("  ").AppendLine(right);
        }

        text.AppendLine();
    }
}

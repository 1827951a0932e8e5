/*
 * Turns the interaction text of a binding into an immutable value holding its kind, press
 * behavior, hold duration and press point. Parse rejects text with several interactions, splits
 * off the name and any parenthesised parameter list, starts from that kind's defaults and then
 * overrides them one parameter at a time. Malformed input ends in a FormatException built by Fail,
 * while blank text yields None. No state is kept between calls.
 */
using System.Globalization;

namespace Ostrel.Engine.Input;

internal enum InteractionKind
{
    None,
    Press,
    Hold,
}

/// <summary>When a press interaction performs: 0 on press, 1 on release, 2 on press (and cancels on release).</summary>
public enum PressBehavior
{
    /// <summary>
    /// The numbers are part of the text format: Parse casts the parsed value straight to this enum,
    /// so renumbering would change what existing assets mean.
    /// </summary>
    PressOnly = 0,
    ReleaseOnly = 1,
    PressAndRelease = 2,
}

/// <summary>A binding's interaction, parsed from text such as "Press(behavior=2)" or "Hold(duration=0.5)".</summary>
internal readonly record struct InputInteraction(InteractionKind Kind, PressBehavior Behavior, float Duration, float PressPoint)
{
    /// <summary>Seconds of unscaled time a hold needs when the asset does not say.</summary>
    public const float DefaultHoldDuration = 0.4f;

    public const float DefaultPressPoint = 0.5f;

    /// <summary>
    /// Differs from default(InputInteraction), whose PressPoint would be 0 rather than 0.5.
    /// </summary>
    public static readonly InputInteraction None = new(InteractionKind.None, PressBehavior.PressOnly, 0f, DefaultPressPoint);

    /// <summary>Parses one interaction; <paramref name="location"/> names the JSON member in errors.</summary>
    public static InputInteraction Parse(string text, string location)
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
        {
            return None;
        }

        // Must run before the name is cut at the first parenthesis; otherwise "Press,Hold" would
        // be reported as an unknown name.
        if (HasSeparatorOutsideParentheses(trimmed))
        {
            throw Fail(location, text, "only one interaction per binding is supported");
        }

        var open = trimmed.IndexOf('(', StringComparison.Ordinal);
        var name = open < 0 ? trimmed : trimmed[..open].Trim();
        var parameters = string.Empty;
        if (open >= 0)
        {
            if (!trimmed.EndsWith(')'))
            {
                throw Fail(location, text, "a parameter list must end with ')'");
            }

            // The closing parenthesis checked above lies after the opening one, so the slice is
            // valid; "Hold()" gives an empty list and keeps the defaults.
            parameters = trimmed[(open + 1)..^1];
            if (parameters.Contains('(', StringComparison.Ordinal) || parameters.Contains(')', StringComparison.Ordinal))
            {
                throw Fail(location, text, "parentheses do not nest");
            }
        }

        InputInteraction result;
        if (string.Equals(name, "Press", StringComparison.OrdinalIgnoreCase))
        {
            result = new InputInteraction(InteractionKind.Press, PressBehavior.PressOnly, 0f, DefaultPressPoint);
        }
        else if (string.Equals(name, "Hold", StringComparison.OrdinalIgnoreCase))
        {
            result = new InputInteraction(InteractionKind.Hold, PressBehavior.PressOnly, DefaultHoldDuration, DefaultPressPoint);
        }
        else
        {
            throw Fail(location, text, $"unknown interaction '{name}' (known: Press, Hold)");
        }

        // Empty entries are dropped, so a trailing comma is accepted; a repeated parameter
        // overwrites the earlier value.
        foreach (var pair in parameters.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            // Catches both a missing '=' (-1) and an empty name such as "=2" (0).
            if (eq <= 0)
            {
                throw Fail(location, text, $"parameter '{pair}' is not name=value");
            }

            var key = pair[..eq].Trim();
            var value = pair[(eq + 1)..].Trim();
            // Invariant culture keeps "0.5" readable on any machine, and the finite check turns
            // away NaN and infinity, which TryParse accepts.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
            {
                throw Fail(location, text, $"parameter '{key}' needs a number, found '{value}'");
            }

            if (string.Equals(key, "pressPoint", StringComparison.OrdinalIgnoreCase))
            {
                result = result with { PressPoint = number };
            }
            else if (result.Kind == InteractionKind.Press && string.Equals(key, "behavior", StringComparison.OrdinalIgnoreCase))
            {
                // Fractions such as 1.5 fail here, so the cast below loses nothing; "2.0" passes.
                if (number is not (0 or 1 or 2))
                {
                    throw Fail(location, text, $"behavior must be 0, 1 or 2, found '{value}'");
                }

                result = result with { Behavior = (PressBehavior)(int)number };
            }
            else if (result.Kind == InteractionKind.Hold && string.Equals(key, "duration", StringComparison.OrdinalIgnoreCase))
            {
                // Zero is allowed.
                if (number < 0f)
                {
                    throw Fail(location, text, $"duration must not be negative, found '{value}'");
                }

                result = result with { Duration = number };
            }
            else
            {
                throw Fail(location, text, $"unknown parameter '{key}' for {name}");
            }
        }

        return result;
    }

    /// <summary>
    /// Tracks parenthesis depth so that the comma in "Press(behavior=2,pressPoint=0.3)", met at
    /// depth 1, does not count, while the one in "Press(behavior=2),Hold" is met at depth 0 and
    /// does.
    /// </summary>
    private static bool HasSeparatorOutsideParentheses(string text)
    {
        var depth = 0;
        foreach (var c in text)
        {
            depth += c == '(' ? 1 : c == ')' ? -1 : 0;
            if (depth == 0 && c is (',' or ';'))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static FormatException Fail(string location, string text, string why) =>
        new($"Input action asset: {location}: interaction \"{text}\": {why}.");
}

using System.Globalization;

namespace Ostrel.Game.Infrastructure;

/// <summary>What a game is played as: free play from the game's own seed, or the daily board of a date.</summary>
public readonly record struct PlayMode
{
    private PlayMode(DateOnly? date) => DailyDate = date;

    public static PlayMode Free => default;

    /// <summary>The date of the daily board, or null in free play.</summary>
    public DateOnly? DailyDate { get; }

    public bool IsDaily => DailyDate is not null;

    /// <summary>The date as files and the command line write it, yyyy-MM-dd.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    public static PlayMode Daily(DateOnly date) => new(date);

    public static string FormatDate(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>A date written yyyy-MM-dd, or null when the text is not one.</summary>
    public static DateOnly? ParseDate(string? text) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    public override string ToString() => DailyDate is { } date ? "daily " + FormatDate(date) : "free";
}

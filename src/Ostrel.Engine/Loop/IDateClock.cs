namespace Ostrel.Engine.Loop;

/// <summary>
/// The local date, from the host: the one reading of the calendar game code may make, on demand (a daily
/// board asked for), never per frame. A run installs it with <c>SetSystem&lt;IDateClock&gt;</c>; tests fix the date.
/// </summary>
public interface IDateClock
{
    DateOnly Today { get; }

    /// <summary>The local date and time, for what a record says about when a game ended.</summary>
    DateTime Now => Today.ToDateTime(TimeOnly.MinValue);
}

/// <summary>A calendar that always says the same date: tests, and a date given on the command line.</summary>
public sealed class FixedDateClock(DateOnly today) : IDateClock
{
    public DateOnly Today { get; set; } = today;
}

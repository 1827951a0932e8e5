using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Raylib;

/// <summary>The desktop's calendar: the machine's local date, read when a daily board is asked for.</summary>
public sealed class SystemDateClock : IDateClock
{
#pragma warning disable RS0030 // The calendar, read on demand and never per frame: a date is no game time.
    public DateOnly Today => DateOnly.FromDateTime(DateTime.Now);

    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

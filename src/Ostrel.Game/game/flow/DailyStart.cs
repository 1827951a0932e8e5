namespace Ostrel.Game.Presentation;

/// <summary>The scene starts the daily board at once instead of showing the title: of <see cref="Date"/>, or of today when null.</summary>
public sealed record DailyStart(DateOnly? Date);

namespace Ostrel.Desktop;

/// <summary>Whose rules decide where the user's files go.</summary>
public enum UserFolderConvention
{
    /// <summary>Linux and the BSDs: the XDG base directories.</summary>
    Xdg,

    /// <summary>Roaming application data for what follows the player, local for the log.</summary>
    Windows,

    /// <summary>One folder in Application Support.</summary>
    Mac,
}

/// <summary>The convention of the running system.</summary>
public static class UserFolderConventions
{
    public static UserFolderConvention Current =>
        OperatingSystem.IsWindows() ? UserFolderConvention.Windows
        : OperatingSystem.IsMacOS() ? UserFolderConvention.Mac
        : UserFolderConvention.Xdg;
}

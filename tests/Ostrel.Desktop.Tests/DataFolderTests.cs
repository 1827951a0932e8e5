/*
 * Checks how DataFolder.Resolve turns a --data-dir value, environment variables and a folder
 * convention into the folders for saves, settings and logs. The machine's own answers are
 * replaced: Environment wraps a dictionary and SystemFolders stands in for the special folders, so
 * the expected paths do not depend on the account running the tests. Paths are written relative to
 * Root with forward slashes, and At makes them absolute.
 */
namespace Ostrel.Desktop.Tests;

/// <summary>Which folders a run gets on each system, from the command line and the environment.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Rooted on either system, because an XDG variable with a relative value is expected to be
    /// ignored.
    /// </summary>
    private static readonly string Root = OperatingSystem.IsWindows() ? @"C:\t" : "/t";

    public static TheoryData<string, UserFolderConvention, string?, string, string, string> Cases => new()
    {
        // what, convention, --data-dir, saves, settings, logs (relative to Root)
        { "XDG variables", UserFolderConvention.Xdg, null, "xdata/Ostrel", "xconfig/Ostrel", "xstate/Ostrel" },
        { "--data-dir keeps one folder", UserFolderConvention.Xdg, "given", "given", "given", "given" },
        { "Windows ignores XDG: roaming saves, local log", UserFolderConvention.Windows, null, "roaming/Ostrel", "roaming/Ostrel", "local/Ostrel" },
        { "macOS keeps one folder", UserFolderConvention.Mac, null, "local/Ostrel", "local/Ostrel", "local/Ostrel" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_puts_saves_settings_and_logs_where_it_expects_them(string what, UserFolderConvention convention, string? dataDir, string saves, string settings, string logs)
    {
        // The XDG variables are set for every row, so the Windows and macOS rows also prove that
        // those conventions pass over them.
        var environment = Environment(new()
        {
            ["XDG_DATA_HOME"] = At("xdata"),
            ["XDG_CONFIG_HOME"] = At("xconfig"),
            ["XDG_STATE_HOME"] = At("xstate"),
        });

        var folders = DataFolder.Resolve(dataDir is null ? null : At(dataDir), environment, convention, SystemFolders);

        Assert.True(new DataFolders(At(saves), At(settings), At(logs)) == folders, $"{what}: {folders}");
    }

    [Fact]
    public void XDG_defaults_come_from_HOME_and_relative_or_empty_variables_are_ignored()
    {
        // Each folder falls back to HOME for a different reason: the data variable is relative,
        // the config variable is blank and the state variable is missing.
        var environment = Environment(new() { ["HOME"] = At("home"), ["XDG_DATA_HOME"] = "relative", ["XDG_CONFIG_HOME"] = " ", ["OSTREL_DATA_DIR"] = "" });

        var folders = DataFolder.Resolve(null, environment, UserFolderConvention.Xdg, SystemFolders);

        Assert.Equal(new DataFolders(At("home/.local/share/Ostrel"), At("home/.config/Ostrel"), At("home/.local/state/Ostrel")), folders);
        // A blank --data-dir counts as not given, so OSTREL_DATA_DIR decides, and it holds all
        // three folders without an added "Ostrel".
        Assert.Equal(DataFolders.OneFolder(At("env")), DataFolder.Resolve(" ", Environment(new() { ["OSTREL_DATA_DIR"] = At("env") }), UserFolderConvention.Xdg, SystemFolders));
    }

    [Fact]
    public void A_system_without_its_folder_is_refused_with_the_way_out()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, Environment([]), UserFolderConvention.Windows, _ => string.Empty));

        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    private static string At(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// A name missing from the dictionary gives null, as an unset variable does.
    /// </summary>
    private static Func<string, string?> Environment(Dictionary<string, string?> values) => name => values.GetValueOrDefault(name);

    private static string SystemFolders(System.Environment.SpecialFolder folder) => folder switch
    {
        System.Environment.SpecialFolder.ApplicationData => At("roaming"),
        System.Environment.SpecialFolder.LocalApplicationData => At("local"),
        System.Environment.SpecialFolder.UserProfile => At("profile"),
        _ => string.Empty,
    };
}

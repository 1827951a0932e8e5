/*
 * Runs DesktopCommand.Invoke in-process with a delegate in place of the game, so a test sees the
 * exit code, the error text and whether a run would have started. The Mistakes table feeds lines
 * that must stop before the delegate; GoodLines feeds lines whose parsed DesktopOptions must reach
 * it. Screenshot paths are tested apart from the tables because their checks depend on what is on
 * disk, which is set up in a temporary folder.
 */
using Ostrel.Desktop;

namespace Ostrel.Desktop.Tests;

/// <summary>The command line parsed in-process: mistakes are one line and exit code 2; good lines reach the run.</summary>
public sealed class DesktopCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own empty folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ostrel-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row pairs a command line with a piece of the message it must cause. The numbers sit at
    /// the edges: 8193 is one above the largest width and 0 one below the smallest. 99999999999
    /// does not fit an int, yet must give the same message as any other bad value. In the sandbox
    /// rows column 6 is one past the last column, and 3 and 4096 fall outside the doubling values 2
    /// to 2048.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--width", "abc"], "--width must be a whole number from 1 to 8192, not 'abc'" },
        { ["--height", "abc"], "--height must be a whole number from 1 to 8192, not 'abc'" },
        { ["--exit-after", "abc"], "--exit-after must be a whole number 1 or more, not 'abc'" },
        { ["--exit-after", "0"], "--exit-after must be a whole number 1 or more, not '0'" },
        { ["--width", "99999999999"], "--width must be a whole number from 1 to 8192, not '99999999999'" },
        { ["--width", "100000"], "--width must be a whole number from 1 to 8192, not '100000'" },
        { ["--width", "8193"], "not '8193'" },
        { ["--width", "0"], "--width must be a whole number from 1 to 8192, not '0'" },
        { ["--height", "0"], "--height must be a whole number from 1 to 8192, not '0'" },
        { ["--height", "-5"], "--height must be a whole number from 1 to 8192, not '-5'" },
        { ["--width", "12.5"], "not '12.5'" },
        { ["--seed", "abc"], "--seed must be a whole number from -2147483648 to 2147483647, not 'abc'" },
        { ["--seed", "99999999999"], "not '99999999999'" },
        { ["--frobnicate"], "unknown option '--frobnicate'" },
        { ["game", "--frobnicate"], "unknown option '--frobnicate'" },
        { ["sandbox", "extra"], "unexpected argument 'extra'" },
        { ["board"], "unknown scene 'board' (one of game, sandbox)" },
        { ["--screenshot", "shot.png"], "'shot.png' is not FRAME:PATH" },
        { ["--screenshot", "0:shot.png"], "is not a frame number" },
        { ["--screenshot", "5:shot.jpg"], "must name a .png file" },
        { ["replay", "one.json", "two.json"], "unexpected argument 'two.json'" },
        { ["replay", "--frobnicate"], "unknown option '--frobnicate'" },
        { ["replay", "--width", "0"], "--width must be a whole number from 1 to 8192, not '0'" },
        { ["sandbox", "replay"], "replay takes no scene; leave out 'sandbox'" },
        { ["--daily", "2027-13-01"], "--daily takes a date written YYYY-MM-DD, not '2027-13-01'" },
        { ["--daily", "1.1.2027"], "--daily takes a date written YYYY-MM-DD, not '1.1.2027'" },
        { ["records", "extra"], "unexpected argument 'extra'" },
        { ["sandbox", "--sandbox-board", "1,2"], "--sandbox-board: '1,2' is not COLUMN,ROW,VALUE" },
        { ["sandbox", "--sandbox-board", "1,2,x"], "--sandbox-board: '1,2,x' is not COLUMN,ROW,VALUE" },
        { ["sandbox", "--sandbox-board", "0,0,2;6,0,2"], "--sandbox-board: '6,0,2' is off the board (columns 0 to 5, rows 0 to 9)" },
        { ["sandbox", "--sandbox-board", "0,-1,2"], "is off the board" },
        { ["sandbox", "--sandbox-board", "0,0,3"], "--sandbox-board: '0,0,3': 3 is no block's value (2, 4, ... 2048)" },
        { ["sandbox", "--sandbox-board", "0,0,4096"], "4096 is no block's value" },
        { ["sandbox", "--sandbox-board", "0,0,2; 0,0,4"], "--sandbox-board: cell 0,0 is given twice" },
        { ["sandbox", "--sandbox-camera", "1,2,3"], "--sandbox-camera: '1,2,3' is not X,Y,Z;X,Y,Z" },
        { ["sandbox", "--sandbox-camera", "1,2,3;4,5,NaN"], "is not X,Y,Z;X,Y,Z" },
        { ["sandbox", "--sandbox-camera", "1,2,3;4,5,1e9"], "is not X,Y,Z;X,Y,Z" },
        { ["sandbox", "--sandbox-camera", "1,2,3;1,2,3"], "--sandbox-camera: '1,2,3;1,2,3' looks from a point at itself" },
        { ["--sandbox-board", "0,0,2"], "--sandbox-board sets up the sandbox only; open it with 'ostrel sandbox --sandbox-board ...'" },
        { ["game", "--sandbox-camera", "0,5,-5;0,0,0"], "--sandbox-camera sets up the sandbox only" },
        { ["replay", "--sandbox-board", "0,0,2"], "unknown option '--sandbox-board'" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_one_line_naming_it_with_the_help_hint_and_exit_code_2(string[] args, string expected)
    {
        var (code, error, ran) = Invoke(args);

        Assert.False(ran);
        Assert.Equal(DesktopCommand.UsageError, code);
        // Dropping empty entries removes the piece after the final line break. A second line, such
        // as a usage text printed after the mistake, would fail here.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ostrel: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // On Windows a written line ends in "\r\n", so splitting at '\n' leaves a '\r' that
        // TrimEnd has to remove before the ending is compared.
        Assert.EndsWith("Run 'ostrel --help' for usage.", line.TrimEnd(), StringComparison.Ordinal);
        // A message built from an exception's type name or stack trace would be caught by these
        // two checks.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run()
    {
        // A plain file used as the parent of shot.png: the path has the right extension, but its
        // folder can never be made.
        var file = Path.Combine(_folder, "file");
        File.WriteAllText(file, "not a folder");
        // The .png ending gets this path past the extension check, so what is refused is that a
        // folder already has the name.
        var folderNamedPng = Directory.CreateDirectory(Path.Combine(_folder, "looks.png")).FullName;

        foreach (var (path, expected) in new[] { (Path.Combine(file, "shot.png"), "is a file, not a folder"), (folderNamedPng, "is a folder, not a file") })
        {
            // On Windows the path holds a colon of its own after the drive letter, so FRAME:PATH
            // has to be split at the first colon.
            var (code, error, ran) = Invoke(["--screenshot", $"5:{path}"]);
            Assert.False(ran);
            Assert.Equal(DesktopCommand.UsageError, code);
            Assert.Contains(expected, error, StringComparison.Ordinal);
        }

        // Folders that do not exist yet are made when the picture is saved; checking leaves nothing behind.
        var later = Path.Combine(_folder, "new", "deeper", "shot.png");
        Assert.True(Invoke(["--screenshot", $"5:{later}"]).Ran);
        // Only the two entries made above may remain. If the check had created "new" to test the
        // path, it would be listed here.
        Assert.Equal(["file", "looks.png"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each row pairs a command line with the whole options record it must produce, so an option
    /// that changes unasked also fails. Giving either width or height sets SizeGiven, as the replay
    /// row with only --width 300 shows. A bare --daily gives a DailyStart without a date, which
    /// differs from leaving the option out. The board " 5,9,2048; 0,0,2 ;" must equal
    /// "0,0,2;5,9,2048": spaces, the order of cells and a trailing semicolon do not matter. An
    /// empty board is still a board, not a missing option.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> GoodLines => new()
    {
        { [], new DesktopOptions() },
        { ["sandbox", "--width", "8192", "--height", "1"], new DesktopOptions { Scene = "sandbox", Width = 8192, Height = 1, SizeGiven = true } },
        { ["--seed", "-7", "--exit-after", "2147483647"], new DesktopOptions { Seed = -7, ExitAfter = int.MaxValue } },
        { ["--width=720", "--height=1280", "--no-msaa", "--no-keyboard-swipes"], new DesktopOptions { Width = 720, Height = 1280, SizeGiven = true, Msaa = false, KeyboardSwipes = false } },
        { ["replay"], new DesktopOptions { Replay = true } },
        { ["replay", "old.json", "--width", "300", "--exit-after", "9"], new DesktopOptions { Replay = true, ReplayFile = "old.json", Width = 300, SizeGiven = true, ExitAfter = 9 } },
        { ["--data-dir", "d", "replay", "--no-msaa", "old.json"], new DesktopOptions { Replay = true, ReplayFile = "old.json", DataDirectory = "d", Msaa = false } },
        { ["--daily"], new DesktopOptions { Daily = new Ostrel.Game.Presentation.DailyStart(null) } },
        { ["--daily", "2027-02-28", "--seed", "3"], new DesktopOptions { Daily = new Ostrel.Game.Presentation.DailyStart(new DateOnly(2027, 2, 28)), Seed = 3 } },
        { ["records", "--data-dir", "d"], new DesktopOptions { Records = true, DataDirectory = "d" } },
        {
            ["sandbox", "--sandbox-board", " 5,9,2048; 0,0,2 ;", "--sandbox-camera", "2.5, 4, -6 ; 2.5,0,4.5"],
            new DesktopOptions
            {
                Scene = "sandbox",
                SandboxBoard = Ostrel.Sandbox.SandboxBoard.Parse("0,0,2;5,9,2048", out _),
                SandboxCamera = new Ostrel.Sandbox.SandboxCamera(new System.Numerics.Vector3(2.5f, 4f, -6f), new System.Numerics.Vector3(2.5f, 0f, 4.5f)),
            }
        },
        { ["sandbox", "--sandbox-board", ""], new DesktopOptions { Scene = "sandbox", SandboxBoard = Ostrel.Sandbox.SandboxBoard.Parse(string.Empty, out _) } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_command_line_runs_with_what_it_says(string[] args, DesktopOptions expected)
    {
        // Stays null if the delegate is not called, so an exit code of 0 without a run is caught
        // below.
        DesktopOptions? seen = null;
        var code = DesktopCommand.Invoke(args, options => { seen = options; return 0; }, new StringWriter(), "ostrel --help");

        Assert.Equal(0, code);
        Assert.NotNull(seen);
        // The screenshots are copied from the result to keep them out of the record comparison;
        // the next line checks them by themselves.
        Assert.Equal(expected with { Screenshots = seen!.Screenshots }, seen);
        Assert.Empty(seen.Screenshots);
    }

    /// <summary>
    /// The delegate returns 0, so any other code comes from the command line handling itself. The
    /// flag and the text are read after the call, when both are final.
    /// </summary>
    private static (int Code, string Error, bool Ran) Invoke(string[] args)
    {
        var ran = false;
        var error = new StringWriter();
        var code = DesktopCommand.Invoke(args, _ => { ran = true; return 0; }, error, "ostrel --help");
        return (code, error.ToString(), ran);
    }
}

using System.Text.Json;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Window.Tests;

/// <summary>
/// The screens toured with real X input (xdotool), once by the keyboard alone and once by the mouse alone:
/// records with a kept game watched and left for the list, settings with the volume turned down, help, a game with a swipe, pause and resume, a hint, an
/// undo, the game played to its end, the result, and the title. Each step waits for what the program says
/// or saves ("screen: NAME" in its log, the swipes of game.json), never for a fixed time, so a loaded
/// machine only makes it slower.
/// </summary>
public sealed class RealInputTourWindowTests
{
    [DisplayFact]
    public void The_tour_by_the_keyboard_alone()
    {
        using var tour = new Tour();
        tour.Key("Tab", "Tab", "Return");               // PLAY -> DAILY -> RECORDS
        tour.Expect("records");
        tour.Key("Return");                             // the best game, focused first
        tour.Expect("replay");
        tour.Key("Escape");
        tour.Expect("records");
        tour.Key("Escape");
        tour.Expect("title");
        tour.Key("Down", "Return");                     // RECORDS -> SETTINGS
        tour.Expect("settings");
        tour.Key("Down", "Return");                     // PALETTE -> SOUND: 100 % -> 0 %
        tour.WaitForVolume(0);
        tour.Key("Escape");
        tour.Expect("title");
        tour.Key("Down", "Return");                     // SETTINGS -> HELP
        tour.Expect("help");
        tour.Key("Escape");
        tour.Expect("title");
        tour.Key("Up", "Up", "Up", "Up", "Return");     // HELP -> ... -> PLAY
        tour.Expect("game");
        tour.NewGame();

        tour.Swipe(tour.NextMove(), move => tour.Key(KeyOf(move)));
        tour.Key("Escape");
        tour.Expect("pause");
        tour.Key("Escape");
        tour.Expect("game");
        tour.Key("h");
        tour.Key("z");
        tour.WaitForSwipes(tour.Swipes + "Z");
        Assert.Equal(1, tour.SavedHints());
        tour.PlayToTheEnd(move => tour.Key(KeyOf(move)));
        tour.Expect("result");
        tour.Key("Escape");
        tour.Expect("title");
        tour.Key("Escape");
        tour.Finish();
    }

    [DisplayFact]
    public void The_tour_by_the_mouse_alone()
    {
        using var tour = new Tour();
        tour.Click("Records");
        tour.Expect("records");
        tour.Click("RecordRow0");
        tour.Expect("replay");
        tour.Click("ReplayBack");
        tour.Expect("records");
        tour.Click("RecordsBack");
        tour.Expect("title");
        tour.Click("Settings");
        tour.Expect("settings");
        tour.Click("Volume");
        tour.WaitForVolume(0);
        tour.Click("SettingsBack");
        tour.Expect("title");
        tour.Click("Help");
        tour.Expect("help");
        tour.Click("HelpBack");
        tour.Expect("title");
        tour.Click("Start");
        tour.Expect("game");
        tour.NewGame();

        tour.Swipe(tour.NextMove(), tour.Drag);
        tour.Click("Pause");
        tour.Expect("pause");
        tour.Click("Resume");
        tour.Expect("game");
        tour.Click("Hint");
        tour.Click("Undo");
        tour.WaitForSwipes(tour.Swipes + "Z");
        Assert.Equal(1, tour.SavedHints());
        tour.PlayToTheEnd(tour.Drag);
        tour.Expect("result");
        tour.ClickWhenShown("Retry", "game");
        tour.NewGame();
        tour.Swipe(tour.NextMove(), tour.Drag);
        tour.Click("Pause");
        tour.Expect("pause");
        tour.Click("ToTitle");
        tour.Expect("title");
        tour.Click("Quit", kept: true);
        tour.Finish();
    }

    private static string KeyOf(char move) => move switch
    {
        'U' => "Up",
        'D' => "Down",
        'L' => "Left",
        _ => "Right",
    };

    /// <summary>One run of the program under real input, and what it has said and saved so far.</summary>
    private sealed class Tour : IDisposable
    {
        private readonly TempFolder _folder = new();
        private readonly DesktopProgram.Running _program;
        private readonly XWindow _window;
        private int _screenLines;

        public Tour()
        {
            Ostrel.Sessions.PlantedRecords.Plant(Data, 2);
            _program = DesktopProgram.Start(["game", "--seed", "11", "--no-msaa", "--data-dir", Data]);
            _window = XInput.FocusWindow(_program, "Ostrel");
            Expect("title");
        }

        /// <summary>The swipes and undos of the game in progress as last seen saved.</summary>
        public string Swipes { get; private set; } = "";

        private string Data => _folder["data"];

        private string LogPath => Path.Combine(Data, "ostrel.log");

        public void Key(params string[] keys)
        {
            foreach (var key in keys)
            {
                XInput.Key(_program, key);
            }
        }

        public void Click(string button, bool kept = false)
        {
            var (x, y) = TitleLayout.Centre(button, kept: kept);
            XInput.MovePointer(_window, x, y);
            XInput.Xdotool(_program, "click", "1");
        }

        /// <summary>
        /// Clicks <paramref name="button"/> until <paramref name="screen"/> shows: for a button that comes
        /// into sight some time after its screen, as RETRY does once the result's camera has turned.
        /// </summary>
        public void ClickWhenShown(string button, string screen)
        {
            for (var attempt = 1; ; attempt++)
            {
                Click(button);
                if (Waits.Poll(() => ScreenLines() is { Count: > 0 } lines && lines.Count > _screenLines && lines[^1] == screen, TimeSpan.FromSeconds(2)) || attempt == 60)
                {
                    Expect(screen);
                    return;
                }
            }
        }

        /// <summary>A drag across the middle of the board, the way a hand swipes it.</summary>
        public void Drag(char move)
        {
            var (dx, dy) = move switch
            {
                'U' => (0, -1),
                'D' => (0, 1),
                'L' => (-1, 0),
                _ => (1, 0),
            };
            var (x, y) = (270, 600);
            XInput.MovePointer(_window, x, y);
            XInput.Xdotool(_program, "mousedown", "1");
            for (var step = 1; step <= 4; step++)
            {
                XInput.MovePointer(_window, x + (dx * 40 * step), y + (dy * 40 * step));
            }

            XInput.Xdotool(_program, "mouseup", "1");
        }

        /// <summary>Waits for the log to say that <paramref name="screen"/> shows, after the lines seen so far.</summary>
        public void Expect(string screen)
        {
            var last = "(none)";
            Waits.Until(
                () =>
                {
                    var lines = ScreenLines();
                    last = lines.Count > 0 ? lines[^1] : "(none)";
                    if (lines.Count > _screenLines && last == screen)
                    {
                        _screenLines = lines.Count;
                        return true;
                    }

                    return false;
                },
                () => $"the screen {screen} (the log's last screen was {last}; the log: {LogTail()})");
        }

        public void WaitForVolume(int volume) => Waits.Until(
            () =>
            {
                var path = Path.Combine(Data, "settings.json");
                if (!File.Exists(path))
                {
                    return false;
                }

                using var settings = JsonDocument.Parse(File.ReadAllBytes(path));
                return settings.RootElement.TryGetProperty("volume", out var value) && value.GetInt32() == volume;
            },
            $"volume {volume} in settings.json");

        public void WaitForSwipes(string expected)
        {
            var seen = "";
            Waits.Until(() => (seen = ProgramFiles.SavedSwipes(Data)) == expected, () => $"the saved swipes {expected} (saved: {seen}; {Focus()}; the log: {LogTail()})");
            Swipes = expected;
        }

        /// <summary>Waits for a new game's first save: its screen shows before the file is written.</summary>
        public void NewGame() => WaitForSwipes("");

        /// <summary>Makes <paramref name="move"/> and waits for the program to save it.</summary>
        public void Swipe(char move, Action<char> make)
        {
            make(move);
            WaitForSwipes(Swipes + move);
        }

        /// <summary>
        /// The first swipe of the shortest sequence from the saved board that merges something, found by a
        /// search over the swipes: a swipe that merges at once is one of length one.
        /// </summary>
        public char NextMove() => FirstOfShortestMerge(SavedGame.FromJson(File.ReadAllBytes(GamePath)).Board)
            ?? throw new InvalidOperationException("no sequence of swipes merges anything, yet the game goes on");

        /// <summary>Swipes until no sequence of moves can merge anything, each one waited for.</summary>
        public void PlayToTheEnd(Action<char> make)
        {
            for (var moves = 0; ; moves++)
            {
                Assert.True(moves < 400, "the game did not end in 400 swipes");
                var board = SavedGame.FromJson(File.ReadAllBytes(GamePath)).Board;
                var move = FirstOfShortestMerge(board) ?? throw new InvalidOperationException("the saved game cannot merge anything more");
                var after = Playthrough.Play(board, move.ToString());
                make(move);
                if (!MergeSolver.Evaluate(after.Levels, BoardModel.Width, BoardModel.Depth))
                {
                    return;
                }

                WaitForSwipes(Swipes + move);
            }
        }

        private static char? FirstOfShortestMerge(BoardState board)
        {
            var blocks = BoardModel.CountBlocks(board.Levels);
            var seen = new HashSet<string> { Key(board) };
            var queue = new Queue<(BoardState Board, char First)>();
            queue.Enqueue((board, '\0'));
            while (queue.Count > 0 && seen.Count < 20_000)
            {
                var (from, first) = queue.Dequeue();
                foreach (var move in "LURD")
                {
                    var after = Playthrough.Play(from, move.ToString());
                    var head = first == '\0' ? move : first;
                    if (BoardModel.CountBlocks(after.Levels) < blocks)
                    {
                        return head;
                    }

                    if (seen.Add(Key(after)))
                    {
                        queue.Enqueue((after, head));
                    }
                }
            }

            return null;
        }

        private static string Key(BoardState board) => string.Join(',', board.Levels);

        /// <summary>Waits for the program to close by itself and checks it closed well.</summary>
        public void Finish()
        {
            var result = _program.WaitForExit(TimeSpan.FromMinutes(2));
            Assert.True(result.ExitCode == 0, result.StandardError);
        }

        public void Dispose()
        {
            _program.Dispose();
            _folder.Dispose();
        }

        private string GamePath => Path.Combine(Data, "game.json");


        /// <summary>The hints the saved game counts.</summary>
        public int SavedHints()
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(GamePath));
            return json.RootElement.TryGetProperty("hints", out var hints) ? hints.GetInt32() : 0;
        }

        /// <summary>Which window has the keyboard, for a failure: keys go nowhere while no window of ours has it.</summary>
        private string Focus()
        {
            try
            {
                var id = XInput.FocusedWindow(_program);
                return id == _window.Id ? "the window has the focus" : $"the focus is on {id}, not the window {_window.Id}";
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return "the focus is not known: " + e.Message;
            }
        }

        private string LogTail()
        {
            var log = ReadLog() + (File.Exists(LogPath + ".1") ? " (an older log file was kept)" : "");
            return log.Length > 2500 ? log[^2500..] : log;
        }

        private string ReadLog() => ProgramFiles.ReadShared(LogPath);

        private List<string> ScreenLines()
        {
            var lines = new List<string>();
            foreach (var line in ReadLog().Split('\n'))
            {
                var at = line.IndexOf(" screen: ", StringComparison.Ordinal);
                if (at >= 0)
                {
                    lines.Add(line[(at + " screen: ".Length)..].Trim());
                }
            }

            return lines;
        }
    }
}

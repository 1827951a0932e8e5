/*
 * Checks how the game treats a data folder that was tampered with between two runs. A case first
 * plays a real game through Context, which remembers the good save, best score and play count. Its
 * row then plants a bad entry, the state of an outside folder is recorded, the row's check usually
 * runs the game again, and the outside folder is compared. A second theory edits the saved game's
 * JSON instead, to be refused for its content. Some rows call mkfifo, stat and chown, so they need
 * a Unix system, and the one that gives a file away needs root.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Common.Data;
using Ostrel.Service;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>
/// A played data folder with something hostile or broken put into it between two runs. Each row: what the
/// next run does with it, the one line it says, that nothing outside the folder was touched (a file there,
/// compared by bytes and time), and that nothing good was lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileFolderTests : IDisposable
{
    /// <summary>
    /// A store whose value is itself JSON in a string, hence the double escaping. Its score of
    /// 999999 and 77 plays give it away: the rows that plant it bound Best and Plays by the good
    /// run or expect an empty record.
    /// </summary>
    private const string CraftedStore = "{\"PlayerInfoRepository\": \"{\\\"_playerInfo\\\":{\\\"_coin\\\":0,\\\"_level\\\":0,\\\"_score\\\":999999,\\\"_playCount\\\":77}}\"}";

    /// <summary>
    /// Keyed by name because the theory passes only a string, and the test looks the two delegates
    /// up with it. ToDictionary throws on a repeated name, so each row needs its own.
    /// </summary>
    private static readonly Dictionary<string, Row> Table = new Row[]
    {
        new("events.jsonl a link out", c => c.LinkOut(EventLogFile.FileName), c =>
        {
            // The link itself is moved aside, still pointing outside, and the line goes into a new
            // ordinary file under the old name.
            Assert.True(new EventLogFile(() => c.Folder).Append("{\"e\":1}"));
            Assert.Equal(c.Outside, c.LinkTargetOf(EventLogFile.FileName + ".corrupt-1"));
            Assert.Equal("{\"e\":1}\n", File.ReadAllText(c.File(EventLogFile.FileName)));
            c.OneLine("events.jsonl is a symbolic link");
        }),
        new("ostrel.log a link out", c => c.LinkOut("ostrel.log"), c =>
        {
            // The sink is disposed before the file is read, so the line has been written and the
            // file let go.
            using (var sink = new FileLogSink(c.File("ostrel.log")))
            {
                sink.Write(LogLevel.Info, "a line of this run");
            }

            Assert.Equal(c.Outside, c.LinkTargetOf("ostrel.log.corrupt-1"));
            Assert.Contains("a line of this run", File.ReadAllText(c.File("ostrel.log")), StringComparison.Ordinal);
        }),
        new("the events folder a link out", c => c.LinkOutFolder("logs"), c =>
        {
            var events = new EventLogFile(() => c.File("logs"));
            // Both appends are refused, yet only one line is logged: the message must not repeat
            // with each event.
            Assert.False(events.Append("{\"e\":1}"));
            Assert.False(events.Append("{\"e\":2}"));
            c.OneLine("logs is a symbolic link; events are not written");
        }),
        new("events.jsonl cut in its last line", c => File.WriteAllText(c.File(EventLogFile.FileName), "{\"e\":1}\n{\"e\":2}\n{\"e\":"), c =>
        {
            // The unfinished third line is dropped before the append, so the new event starts on a
            // line of its own and the two whole lines stay.
            Assert.True(new EventLogFile(() => c.Folder).Append("{\"e\":3}"));
            Assert.Equal("{\"e\":1}\n{\"e\":2}\n{\"e\":3}\n", File.ReadAllText(c.File(EventLogFile.FileName)));
            c.OneLine("cut back to its last whole line");
        }),
        new("prefs.json a link to a crafted store", c => c.LinkOut(PreferenceStore.FileName, CraftedStore), c =>
        {
            c.NextRunAndPlay();
            // The record must come from the good run, not from the link: a best of 999999 is over
            // the upper bound. Plays may reach one more than before, for the game this run starts.
            Assert.InRange(c.Best, 1, c.GoodBest);
            Assert.InRange(c.Plays, 1, c.GoodPlays + 1);
            Assert.Equal(c.Outside, c.LinkTargetOf(PreferenceStore.FileName + ".corrupt-1"));
            c.OneLine("prefs.json unreadable (a symbolic link");
        }),
        new("prefs.json.bak a link to a crafted store", c =>
        {
            // The main file is spoiled too, so that the run has to turn to the backup, which is
            // the link.
            File.WriteAllText(c.File(PreferenceStore.FileName), "{{{");
            c.LinkOut(PreferenceStore.BackupFileName, CraftedStore);
        }, c =>
        {
            c.NextRunAndPlay();
            // With both files refused the record starts empty, and the one play is the game just
            // started. Had the crafted store been read, its 999999 would show here.
            Assert.Equal((0, 1), (c.Best, c.Plays));
            Assert.Equal(c.Outside, c.LinkTargetOf(PreferenceStore.BackupFileName + ".corrupt-1"));
            Assert.Equal("{{{", File.ReadAllText(c.File(PreferenceStore.FileName + ".corrupt-1")));
        }),
        new("game.json a link to a good game", c => c.LinkOut(UnfinishedGame.FileName, c.GoodGame), c =>
        {
            // The link leads to a perfectly good saved game, so CONTINUE staying hidden shows that
            // the link is refused for being a link.
            Assert.False(c.NextRunAndPlay());
            Assert.Equal(c.Outside, c.LinkTargetOf(UnfinishedGame.FileName + ".corrupt-1"));
            c.OneLine("game.json is a symbolic link");
        }),
        new("game.json a FIFO", c => c.Fifo(UnfinishedGame.FileName), c =>
        {
            // Opening a FIFO for reading normally blocks until a writer comes, so a run that
            // simply opened it would hang here.
            Assert.False(c.NextRunAndPlay());
            Assert.True(c.IsFifo(UnfinishedGame.FileName + ".corrupt-1"));
            c.OneLine("game.json is a FIFO");
        }),
        new("game.json a folder", c =>
        {
            File.Delete(c.File(UnfinishedGame.FileName));
            Directory.CreateDirectory(c.File(UnfinishedGame.FileName));
        }, c =>
        {
            Assert.False(c.NextRunAndPlay());
            // Unlike a link or a FIFO, the folder stays under its name, and the new game's
            // progress is not saved over it.
            Assert.True(Directory.Exists(c.File(UnfinishedGame.FileName)));
            c.LeftAloneAndSaidOnce("game.json cannot be read (a folder");
            Assert.True(c.Plays > c.GoodPlays, "the rest of the game saves");
        }),
        new("game.json of another user", c => c.GiveAway(UnfinishedGame.FileName), c =>
        {
            Assert.False(c.NextRunAndPlay());
            // The run played a new game, so equal contents show that its own saves did not replace
            // the other user's file.
            Assert.Equal(c.GoodGame, File.ReadAllText(c.File(UnfinishedGame.FileName)));
            c.LeftAloneAndSaidOnce("game.json belongs to another user (uid 65534)");
        }),
        new("game.json with a byte-order mark", c => File.WriteAllText(c.File(UnfinishedGame.FileName), c.GoodGame, new UTF8Encoding(true)), c =>
        {
            // Here the entry is harmless: a UTF-8 mark before good JSON must neither hide CONTINUE
            // nor cause a log line about the file.
            Assert.True(c.NextRunAndPlay());
            Assert.DoesNotContain(c.Log, m => m.Contains(UnfinishedGame.FileName, StringComparison.Ordinal));
        }),
        new("game.json of 5 MB", c => File.WriteAllText(c.File(UnfinishedGame.FileName), c.GoodGame[..^1] + ",\"pad\":\"" + new string('x', 5 << 20) + "\"}"), c =>
        {
            // Dropping the last brace and adding a pad of 5 x 1,048,576 characters keeps the JSON
            // valid, so the size is the reason for the refusal.
            Assert.False(c.NextRunAndPlay());
            Assert.True(new FileInfo(c.File(UnfinishedGame.FileName + ".corrupt-1")).Length > 5 << 20);
            Assert.False(File.Exists(c.File(UnfinishedGame.DamagedFileName)), "a blob is moved, not copied");
            c.OneLine("game.json is too large");
        }),
        new("the data folder a link", c => c.LinkFolderOut(), c =>
        {
            Assert.False(c.NextRunAndPlay());
            // The game still plays but its store does not write, and the record is a fresh one
            // even though a crafted store lies behind the link.
            Assert.True(c.Store.IsReadOnly);
            Assert.Equal((0, 1), (c.Best, c.Plays));
            c.OneLine("is a symbolic link; use the folder it points to");
        }),
        new("replays a link out", c => c.LinkOutFolder(ReplayArchive.FolderName), c =>
        {
            // Played to the end because the replay is written when a game finishes; the linked
            // folder must still be empty then.
            c.NextRunAndPlay(toTheEnd: true);
            Assert.Empty(Directory.GetFiles(Path.Combine(c.OutsideFolder, "linked")));
            c.OneLine("replays is a symbolic link");
        }),
    }.ToDictionary(r => r.Name);

    private readonly GameSceneFixture _game = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Lies beside the data folder, not in it, under a new name for each test case, so nothing left
    /// by another run can affect the comparison.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "ostrel-outside-" + Guid.NewGuid().ToString("N"));

    public HostileFolderTests()
    {
        // Field initialisers run first, so the fixture has already loaded its scene when this sink
        // starts to listen.
        Log.AddSink(_log);
        Directory.CreateDirectory(_outside);
    }

    public static TheoryData<string> Cases => new(Table.Keys);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        // The game goes before the outside folder, because in one row its data folder is a link
        // into it.
        _game.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_entry_is_refused_touches_nothing_outside_and_loses_nothing_good(string name)
    {
        var context = new Context(_game, _log, _outside);
        context.PlayAGame();
        Table[name].Arrange(context);
        // Must stay between the two: arranging itself writes to the outside folder, and whatever
        // changes after this point counts as the game's doing.
        context.StampOutside();
        Table[name].Check(context);
        context.OutsideIsUntouched();
    }

    /// <summary>
    /// These files are ordinary and well-formed, so they are refused only for what they say. The
    /// second argument is a part of the reason that must stand in the logged line.
    /// </summary>
    [Theory]
    [InlineData("every start block at level 10", "start: the start is not a board that a fill makes")]
    [InlineData("a start score of 2,000,000,000", "start: a start has no score")]
    [InlineData("a start score near the top", "start: a start has no score")]
    [InlineData("a start that no fill makes", "start: the start is not a board that a fill makes")]
    [InlineData("levels beyond the models", "level 11 in cell 0 is outside -1 to 10")]
    public void A_crafted_game_is_refused_with_one_line_and_the_best_score_stays(string name, string expected)
    {
        var context = new Context(_game, _log, _outside);
        context.PlayAGame();
        var root = JsonNode.Parse(context.GoodGame)!;
        var start = root["start"]!;
        // A name without a case would write the good game back unchanged, CONTINUE would be
        // offered, and the assertion below would fail.
        switch (name)
        {
            case "every start block at level 10":
                // The levels are filled first because Crafted copies the start into the board. The
                // score of 0 leaves the levels as the only thing wrong.
                Fill(start["levels"]!, 10);
                Crafted(root, 0);
                break;
            case "a start score of 2,000,000,000":
                Crafted(root, 2_000_000_000);
                break;
            case "a start score near the top":
                // 47 below the largest int: the number still parses, but a few merges on top of it
                // would overflow.
                Crafted(root, 2_147_483_600);
                break;
            case "a start that no fill makes":
                // Changes one cell to another level within range: 0 becomes 1, and anything else
                // becomes 0. Each level is still legal, but the board no longer comes from a fill.
                start["levels"]![0] = (int)start["levels"]![0]! == 0 ? 1 : 0;
                break;
            case "levels beyond the models":
                // One above the highest allowed level, in the first cell, which the message names
                // as cell 0.
                start["levels"]![0] = 11;
                break;
        }

        File.WriteAllText(context.File(UnfinishedGame.FileName), root.ToJsonString());
        Assert.False(context.NextRunAndPlay());
        var line = context.OneLine("damaged");
        Assert.True(line.Contains(expected, StringComparison.Ordinal), line);
        Assert.Equal(context.GoodBest, context.Best);
    }

    private static void Fill(JsonNode levels, int level)
    {
        for (var i = 0; i < BoardModel.CellCount; i++)
        {
            // The int converts to a new JSON node each time round, as it must, since a node can
            // have only one parent.
            levels[i] = level;
        }
    }

    /// <summary>The saved game made into one with no swipes from a start that already has a score.</summary>
    private static void Crafted(JsonNode root, int score)
    {
        var start = root["start"]!;
        start["score"] = score;
        // A clone, because a node that already has a parent cannot be attached again. It is taken
        // after the score is set: with no swipes, the board has to equal the start.
        root["board"] = start.DeepClone();
        root["swipes"] = "";
        root["times"] = new JsonArray();
    }

    private sealed record Row(string Name, Action<Context> Arrange, Action<Context> Check);

    /// <summary>
    /// What a row's delegates work with. PlayAGame comes first, since it sets the Good values that
    /// the arranging and the checks rely on.
    /// </summary>
    private sealed class Context(GameSceneFixture game, MemoryLogSink log, string outsideFolder)
    {
        /// <summary>
        /// Filled by StampOutside and compared by OutsideIsUntouched, so the stamp must come first.
        /// </summary>
        private byte[] _outsideBytes = [];
        private DateTime _outsideTime;

        public string Folder => game.Folder;

        public string OutsideFolder => outsideFolder;

        /// <summary>The file outside the data folder that links point to.</summary>
        public string Outside => Path.Combine(outsideFolder, "outside.txt");

        public PreferenceStore Store => game.Store;

        public IEnumerable<string> Log => log.Messages;

        public string GoodGame { get; private set; } = "";

        public int GoodBest { get; private set; }

        public int GoodPlays { get; private set; }

        /// <summary>
        /// Read again at each use, so it follows the current run, whereas GoodBest keeps the value
        /// from the good one.
        /// </summary>
        public int Best => PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.Score;

        public int Plays => PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount;

        /// <summary>
        /// Hides System.IO.File inside this class, which is why the calls below spell out the
        /// namespace.
        /// </summary>
        public string File(string name) => Path.Combine(Folder, name);

        /// <summary>A finished game (a best score) and one left in the middle (game.json), then the run closes.</summary>
        public void PlayAGame()
        {
            game.Click("Start");
            game.PlayToTheEnd();
            // More than the 121 frames after which RETRY appears, so the click below finds it.
            game.Host.Step(200);

            // The best on disk before the next flush: a flush that waits behind another is one write with it,
            // and the backup is then the file from before both, without the best.
            game.Store.WaitForWrites();
            game.Click("Retry");
            // Two swipes leave the second game unfinished, so there is a game.json to tamper with,
            // and GoodPlays counts both games.
            game.SwipeAndSettle();
            game.SwipeAndSettle();
            GoodBest = Best;
            GoodPlays = Plays;
            // With a best of 0 the rows could not tell a kept record from a lost one.
            Assert.True(GoodBest > 0);

            // A slow writer folds a burst of saves into one write, so the backup could be a state from before
            // the best: one more save of what is on disk makes the backup this run's too, as a longer run would.
            game.Store.Flush();
            game.Store.WaitForWrites();
            game.Store.Flush();
            game.Store.WaitForWrites();
            game.Restart();
            GoodGame = System.IO.File.ReadAllText(File(UnfinishedGame.FileName));
            System.IO.File.WriteAllText(Outside, "outside, not the game's\n");
        }

        /// <summary>The next run: the title (whether it offers CONTINUE is returned), then a new game with a move or to its end.</summary>
        public bool NextRunAndPlay(bool toTheEnd = false)
        {
            // Lines from earlier runs go, so that OneLine counts only what this run says.
            log.Clear();
            game.Restart();
            game.LoadScene();
            // Read on the title, before the click on Start leaves it.
            var offered = game.Shown("Continue");
            game.Click("Start");
            if (offered)
            {
                // PLAY over a kept game asks first.
                game.Click("Yes");
            }
            if (toTheEnd)
            {
                game.PlayToTheEnd();
            }
            else
            {
                game.SwipeAndSettle();
            }

            // Both queues of writes are emptied before returning, so the checks that follow see
            // the files as this run leaves them.
            Preferences.Files.WaitForWrites();
            game.Store.Files.WaitForWrites();
            return offered;
        }

        /// <summary>
        /// Without contents the outside file keeps the text PlayAGame gave it. The old entry is
        /// deleted first, because a link cannot be created over an existing name.
        /// </summary>
        public void LinkOut(string name, string? contents = null)
        {
            if (contents is not null)
            {
                System.IO.File.WriteAllText(Outside, contents);
            }

            System.IO.File.Delete(File(name));
            System.IO.File.CreateSymbolicLink(File(name), Outside);
        }

        /// <summary>
        /// The target is a new folder under the outside one. An existing folder of that name is
        /// removed with its contents to make room for the link.
        /// </summary>
        public void LinkOutFolder(string name)
        {
            var linked = Directory.CreateDirectory(Path.Combine(outsideFolder, "linked")).FullName;
            if (Directory.Exists(File(name)))
            {
                Directory.Delete(File(name), recursive: true);
            }

            Directory.CreateSymbolicLink(File(name), linked);
        }

        /// <summary>The data folder moved outside and a link left in its place, with a crafted store beside it.</summary>
        public void LinkFolderOut()
        {
            // The store is closed before its folder moves away. The crafted store then overwrites
            // the prefs.json that moved along, so following the link would show the crafted score.
            game.Store.Dispose();
            var moved = Path.Combine(outsideFolder, "moved");
            Directory.Move(Folder, moved);
            System.IO.File.WriteAllText(Path.Combine(moved, PreferenceStore.FileName), CraftedStore);
            Directory.CreateSymbolicLink(Folder, moved);
        }

        /// <summary>
        /// Looks at the entry itself and not at what it points to; null means it is not a link.
        /// </summary>
        public string? LinkTargetOf(string name) => new FileInfo(File(name)).LinkTarget;

        public void Fifo(string name)
        {
            // mkfifo fails on a name that exists, so the saved game is removed first.
            System.IO.File.Delete(File(name));
            Run("mkfifo", File(name));
        }

        /// <summary>
        /// With this format stat prints the kind of file in words, and a named pipe's contains
        /// fifo.
        /// </summary>
        public bool IsFifo(string name) => Run("stat", "-c", "%F", File(name)).Contains("fifo", StringComparison.Ordinal);

        /// <summary>Hands the file to the user nobody (the tests run as root here).</summary>
        public void GiveAway(string name) => Run("chown", "65534:65534", File(name));

        public void StampOutside()
        {
            // Sorted by path, so the joined bytes come in the same order both times whatever order
            // the file system lists them in.
            _outsideBytes = Directory.GetFiles(outsideFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).SelectMany(System.IO.File.ReadAllBytes).ToArray();
            _outsideTime = LatestTime();
        }

        public void OutsideIsUntouched()
        {
            // The run is ended before the comparison, so that what it writes on closing is caught
            // as well.
            game.Restart();
            Assert.Equal(_outsideBytes, Directory.GetFiles(outsideFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).SelectMany(System.IO.File.ReadAllBytes).ToArray());
            Assert.Equal(_outsideTime, LatestTime());
        }

        /// <summary>The one line of the log that holds <paramref name="fragment"/>.</summary>
        public string OneLine(string fragment) => Assert.Single(log.Messages, m => m.Contains(fragment, StringComparison.Ordinal));

        /// <summary>The file is kept as it is: one line says so, and the card is told once.</summary>
        public void LeftAloneAndSaidOnce(string fragment)
        {
            // OneLine already fails on none or on two matches. The notice count of 1 shows that
            // repeated saves in the run do not tell the player again.
            Assert.Contains("leaves it alone", OneLine(fragment), StringComparison.Ordinal);
            Assert.Equal(1, game.Store.Files.NoticeCount);
            Assert.True(game.Store.Files.IsProtected(UnfinishedGame.FileName));
        }

        /// <summary>
        /// Includes folders as well as files, so adding or removing an entry in a subfolder shows
        /// through that folder's own time. An empty folder gives the default date.
        /// </summary>
        private DateTime LatestTime() =>
            Directory.GetFileSystemEntries(outsideFolder, "*", SearchOption.AllDirectories).Select(System.IO.File.GetLastWriteTimeUtc).DefaultIfEmpty().Max();

        private static string Run(string program, params string[] arguments)
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in arguments)
            {
                // Each argument is passed on its own, so a path with spaces needs no quoting.
                start.ArgumentList.Add(argument);
            }

            using var process = ChildProcesses.Start(start);
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            // A tool that fails, such as chown without root, stops the test here with the tool's
            // own message, before a check runs on an entry that was never made.
            Assert.True(process.ExitCode == 0, $"{program}: {output}");
            return output;
        }
    }
}

/*
 * Each case lays out a data folder byte by byte, opens PreferenceStore on it and checks the value
 * found, the single log line and the files left behind. The same test then saves twice and
 * reopens, to show that a store that began badly still ends with a readable file and backup. Write
 * builds the starting files and ReadBackup reads the backup by opening it as a store of its own.
 * The log sink is added to the shared Log, so the constructor and Dispose must stay paired.
 */
using System.Text;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Engine.Tests.Storage;

/// <summary>Whatever is found in the data folder, opening the store never throws and never loses a file.</summary>
[Collection(ProcessWideState.Name)]
public sealed class StoreLoadCasesTests : IDisposable
{
    /// <summary>
    /// The two good contents hold different numbers, so the value read tells which file was loaded:
    /// 4 comes from the backup, 5 from the store itself.
    /// </summary>
    private const string Good4 = "{\"v\": 4}";
    private const string Good5 = "{\"v\": 5, \"s\": \"five\"}";

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public StoreLoadCasesTests() => Log.AddSink(_log);

    /// <summary>
    /// A null content means the file is not created, while "" creates one of zero bytes; the two
    /// must log differently. A null expected value means the key "v" must be absent. The store and
    /// lock files are left out of the expected names.
    /// </summary>
    public static TheoryData<string, string?, string?, string[], int?, string[], string> Cases => new()
    {
        // name, store file, backup file, other files, expected "v", other files expected afterwards, log fragment
        { "missing", null, null, [], null, [], "starting empty" },
        { "missing, good backup", null, Good4, [], 4, ["prefs.json.bak"], "loaded the backup" },
        { "empty", "", null, [], null, ["prefs.json.corrupt-1"], "(empty file)" },
        { "NUL-filled", new string('\0', 4096), null, [], null, ["prefs.json.corrupt-1"], "only NUL bytes" },
        { "truncated", "{\"v\": 5, \"s\": \"fi", null, [], null, ["prefs.json.corrupt-1"], "not valid JSON" },
        { "torn tail", Good5 + "\"s\": 1}", null, [], null, ["prefs.json.corrupt-1"], "unreadable" },
        { "garbage", "\u0001\u00ffnot json at all", null, [], null, ["prefs.json.corrupt-1"], "not valid JSON" },
        { "an array", "[1, 2]", null, [], null, ["prefs.json.corrupt-1"], "not a JSON object" },
        { "a bool inside", "{\"v\": true}", null, [], null, ["prefs.json.corrupt-1"], "neither a text nor a 32-bit integer" },
        { "a fraction inside", "{\"v\": 1.5}", null, [], null, ["prefs.json.corrupt-1"], "neither a text nor a 32-bit integer" },
        { "an integer too large", "{\"v\": 99999999999}", null, [], null, ["prefs.json.corrupt-1"], "neither a text nor a 32-bit integer" },
        { "a nested object", "{\"v\": {\"x\": 1}}", null, [], null, ["prefs.json.corrupt-1"], "neither a text nor a 32-bit integer" },
        { "a leftover temporary file", Good5, null, ["prefs.json.tmp-1-abc"], 5, [], "removed 1 unfinished temporary file" },
        { "corrupt store, good backup", "{{{", Good4, [], 4, ["prefs.json.bak", "prefs.json.corrupt-1"], "loaded the backup" },
        { "both corrupt", "{{{", "", [], null, ["prefs.json.corrupt-1", "prefs.json.bak.corrupt-1"], "backup unreadable too" },
        { "an earlier corrupt file kept", "{{{", null, ["prefs.json.corrupt-1"], null, ["prefs.json.corrupt-1", "prefs.json.corrupt-2"], "kept as prefs.json.corrupt-2" },
        { "huge", "HUGE", Good4, [], 4, ["prefs.json.bak", "prefs.json.corrupt-1"], "too large" },
    };

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Opens_to_the_expected_values_keeps_bad_files_aside_and_logs_one_line(
        string name, string? store, string? backup, string[] others, int? expected, string[] filesAfter, string logFragment)
    {
        Write(PreferenceStore.FileName, store);
        Write(PreferenceStore.BackupFileName, backup);
        foreach (var other in others)
        {
            // The content is valid JSON without "v", so a store that loaded one of these files by
            // mistake would miss the expected value.
            Write(other, "{\"x\": 1}");
        }

        using (var opened = PreferenceStore.Open(_folder.Path))
        {
            // HasKey is asked first so that a missing key shows as null and cannot pass for a
            // stored 0.
            Assert.Equal(expected, opened.HasKey("v") ? opened.GetInt("v") : null);
            var lines = _log.Messages.Where(m => m.StartsWith("prefs:", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(lines);
            Assert.Contains(logFragment, line, StringComparison.Ordinal);
            // Both sides are sorted because Directory.GetFiles promises no order.
            Assert.Equal(
                filesAfter.Order(StringComparer.Ordinal),
                _folder.Names().Where(n => n is not PreferenceStore.FileName and not PreferenceStore.LockFileName).Order(StringComparer.Ordinal));

            // A bad file is never rotated into the backup: after a flush both names hold readable stores.
            opened.SetInt("v", 6);
            opened.Flush();
            // The 6 must be on disk before 7 is written, since the check at the end expects the
            // earlier save, 6, in the backup.
            opened.WaitForWrites();
            opened.SetInt("v", 7);
            opened.Flush();
        }

        // Drops the line logged by the first open, so the check below sees just what the reopening
        // logs.
        _log.Clear();
        using var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal(7, reopened.GetInt("v"));
        Assert.DoesNotContain(_log.Messages, m => m.StartsWith("prefs:", StringComparison.Ordinal));
        // File.Move throws when its source is missing, so this step also proves that the store
        // file exists under its own name.
        File.Move(_folder.File(PreferenceStore.FileName), _folder.File("moved"));
        Assert.Equal(6, ReadBackup());
        _ = name; // names the case in the test runner's list
    }

    private int ReadBackup()
    {
        // Copying the backup under the store's name into a separate folder makes Open read it as a
        // main file. The store is disposed before the folder, as usings unwind in reverse order.
        using var sub = new TempFolder();
        File.Copy(_folder.File(PreferenceStore.BackupFileName), sub.File(PreferenceStore.FileName));
        using var store = PreferenceStore.Open(sub.Path);
        return store.GetInt("v", -1);
    }

    private void Write(string fileName, string? content)
    {
        if (content is null)
        {
            return;
        }

        var path = _folder.File(fileName);
        // Writes 17 chunks of 1 MiB inside a JSON text, 17,825,801 bytes with the wrapper. The
        // content is well formed, so its size is what must get it refused.
        if (content == "HUGE")
        {
            using var stream = File.Create(path);
            stream.Write("{\"v\": \""u8);
            var chunk = Encoding.ASCII.GetBytes(new string('a', 1 << 20));
            for (var i = 0; i < 17; i++)
            {
                stream.Write(chunk);
            }

            stream.Write("\"}"u8);
            return;
        }

        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(content));
    }
}

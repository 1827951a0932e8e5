/*
 * Compares two serializers that keep records as JSON text in one shared Preferences store:
 * StrictPrefs, which throws on text it cannot decode, and KitPrefs, which hands back the caller's
 * default instead. Each has its own change flag, set by its SetData and consulted by its Save,
 * while a flush writes the whole store whoever asked for it. PrefHelper writes to the same store
 * without touching either flag. StoreFixture supplies the folder, the count of flushes and
 * Restart, which the tests call before reading back what was saved.
 */
using System.Text.Json;
using CommonKit.Domain;
using LumetKit.Common;
using Ostrel.Application;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Storage;
using KitPrefs = LumetKit.Common.PrefsSerializer;
using StrictPrefs = CommonKit.Persistence.PrefsSerializer;

namespace Ostrel.Game.Tests.Common.Data;

public sealed class PrefsSerializerTests : StoreFixture
{
    [Fact]
    public void A_record_is_stored_as_compact_JSON_of_its_persisted_fields_only()
    {
        var info = new PlayerInfo { Score = 1200, Level = -1, PlayCount = 7 };
        info.SetCoin(30, withEvent: true);
        Assert.True(StrictPrefs.SetData("k", info));
        // Compared as exact text, so the field names, their order and the lack of spaces are part
        // of the saved format; renaming a field changes this string.
        Assert.Equal("{\"_coin\":30,\"_level\":-1,\"_score\":1200,\"_playCount\":7}", Preferences.GetString("k"));

        var read = StrictPrefs.GetData<PlayerInfo>("k")!;
        Assert.Equal((30, -1, 1200, 7), (read.Coin, read.Level, read.Score, read.PlayCount));
    }

    [Fact]
    public void No_record_is_the_empty_text_and_reads_as_none()
    {
        Assert.Null(StrictPrefs.GetData<PlayerInfo>("never"));
        Assert.True(StrictPrefs.SetData<PlayerInfo>("k", null));
        // Storing null keeps the key with an empty text, so HasKey cannot tell whether there is a
        // record to read.
        Assert.True(Preferences.HasKey("k"));
        Assert.Equal("", Preferences.GetString("k"));
        Assert.Null(StrictPrefs.GetData<PlayerInfo>("k"));
        Assert.True(StrictPrefs.HasChange);
    }

    [Fact]
    public void Reading_text_that_does_not_decode_throws_in_the_common_variant_and_gives_the_default_in_the_kit()
    {
        var fallback = new PlayerInfo();
        // Cut off, wrong shape, wrong field type and no JSON at all.
        foreach (var text in new[] { "{", "[1]", "{\"_coin\":\"x\"}", "garbage" })
        {
            Preferences.SetString("k", text);
            Assert.ThrowsAny<JsonException>(() => StrictPrefs.GetData<PlayerInfo>("k"));
            // Same, not Equal: the caller gets its own instance back, not a fresh record with like
            // values.
            Assert.Same(fallback, KitPrefs.GetData("k", fallback));
        }

        Assert.Same(fallback, KitPrefs.GetData("absent", fallback));
        Preferences.SetString("k", "");
        Assert.Same(fallback, KitPrefs.GetData("k", fallback));
        Preferences.SetString("k", "{\"_coin\":4}");
        // Readable text must win over the fallback.
        Assert.Equal(4, KitPrefs.GetData("k", fallback).Coin);
    }

    [Fact]
    public void A_value_the_store_refuses_returns_false_and_still_marks_a_change()
    {
        // Settings is a listed contract with text in it, so only the store can refuse it.
        var huge = new Settings { _adMediationSdkKey = new string('a', PreferenceStore.MaxValueLength) };
        // The same type with a one-letter key is accepted first, so the refusal below is about
        // length: the key alone fills the limit and the JSON around it goes over.
        Assert.True(StrictPrefs.SetData("small", new Settings { _adMediationSdkKey = "a" }));
        Assert.False(StrictPrefs.SetData("k", huge));
        Assert.False(Preferences.HasKey("k"));
        StrictPrefs.Save();
        Assert.Equal(1, Flushes);
    }

    /// <summary>
    /// In the first row both writes set one flag; the first save flushes and clears it, and the
    /// second finds nothing to do, hence 1. A save through the other variant looks at its own flag,
    /// so the crossed rows give 0.
    /// </summary>
    public static TheoryData<string, string[], int> FlushCases => new()
    {
        // calls in order: c = common SetData, k = kit SetData, C = common Save, K = kit Save
        { "two writes, two saves", ["c", "c", "C", "C"], 1 },
        { "save with nothing written", ["C", "K"], 0 },
        { "write through the common variant, save the kit's", ["c", "K"], 0 },
        { "write through the kit, save the common variant", ["k", "C"], 0 },
        { "each variant saves its own write", ["c", "k", "C", "K"], 2 },
        { "write after a save flushes again", ["c", "C", "c", "C"], 2 },
        { "a stored null is a change too", ["n", "C"], 1 },
    };

    [Theory]
    [MemberData(nameof(FlushCases))]
    public void Save_flushes_only_for_writes_through_its_own_variant(string name, string[] calls, int flushes)
    {
        foreach (var call in calls)
        {
            switch (call)
            {
                case "c": StrictPrefs.SetData("a", new PlayerInfo()); break;
                case "n": StrictPrefs.SetData<PlayerInfo>("a", null); break;
                case "k": KitPrefs.SetData("b", new PlayerInfo()); break;
                case "C": StrictPrefs.Save(); break;
                case "K": KitPrefs.Save(); break;
            }
        }

        // Assert.True is used for its message, which names the failing row and the count it got.
        Assert.True(flushes == Flushes, $"{name}: {Flushes} flushes");
    }

    [Fact]
    public void A_flush_writes_the_whole_store_including_values_of_the_other_variant()
    {
        KitPrefs.SetData("b", new PlayerInfo { Score = 2 });
        PrefHelper.SetBool("flag", true);
        StrictPrefs.SetData("a", new PlayerInfo { Score = 1 });
        // The one save here is the strict one, yet the kit's record and the bool must survive the
        // restart too.
        StrictPrefs.Save();
        Restart();
        Assert.Equal(2, KitPrefs.GetData("b", new PlayerInfo()).Score);
        Assert.True(PrefHelper.GetBool("flag", false));
        Assert.Equal(1, StrictPrefs.GetData<PlayerInfo>("a")!.Score);
    }

    [Fact]
    public void A_failed_flush_never_reaches_the_caller_it_comes_back_from_the_writer_and_the_next_save_tries_again()
    {
        StrictPrefs.SetData("a", new PlayerInfo { Score = 9 });
        // With its folder gone the write has to fail.
        Directory.Delete(Folder, recursive: true);

        StrictPrefs.Save();
        // The write does not end within Save, so its outcome can be taken only after this wait.
        Store.WaitForWrites();
        Assert.True(Store.Files.TryTakeOutcome(out var failed));
        Assert.False(failed.Succeeded);
        Assert.False(Directory.Exists(Folder));

        Directory.CreateDirectory(Folder);
        // Marks a change again, so the next save has something to flush whatever the failed one
        // did to the flag.
        StrictPrefs.SetData("a", new PlayerInfo { Score = 10 });
        StrictPrefs.Save();
        Store.WaitForWrites();
        Assert.True(Store.Files.TryTakeOutcome(out var written));
        Assert.True(written.Succeeded);
        Restart();
        Assert.Equal(10, StrictPrefs.GetData<PlayerInfo>("a")!.Score);
    }

    [Fact]
    public void Concurrent_saves_flush_once_for_one_set_of_changes()
    {
        // The store and the change flag belong to a run, so every saving thread is made part of one; they
        // are let go together, so the saves overlap however the machine schedules them.
        using var run = new EngineContext();
        run.MakeCurrent();
        StrictPrefs.SetData("a", new PlayerInfo());
        // The count must match the number of threads: with fewer arrivals SignalAndWait would
        // block for ever.
        using var together = new Barrier(16);
        // Threads of their own, because sixteen blocked pool workers could hold up the very ones
        // they wait for.
        var savers = Enumerable.Range(0, 16).Select(_ => new Thread(() =>
        {
            run.MakeCurrent();
            together.SignalAndWait();
            StrictPrefs.Save();
        })).ToList();
        savers.ForEach(t => t.Start());
        savers.ForEach(t => t.Join());
        Assert.Equal(1, Flushes);
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void GetBool_is_true_exactly_for_a_stored_1(int? stored, bool defaultValue, bool expected)
    {
        // Null leaves the key absent, the one case where the default counts; a stored 0 or 2 gives
        // false even when the default is true.
        if (stored is { } value)
        {
            Preferences.SetInt("flag", value);
        }

        Assert.Equal(expected, PrefHelper.GetBool("flag", defaultValue));
    }

    [Fact]
    public void SetBool_stores_1_and_0_without_marking_either_serializer_changed()
    {
        PrefHelper.SetBool("on", true);
        PrefHelper.SetBool("off", false);
        // The default 9 is neither 1 nor 0, so a value that was not stored would show.
        Assert.Equal((1, 0), (Preferences.GetInt("on", 9), Preferences.GetInt("off", 9)));
        StrictPrefs.Save();
        KitPrefs.Save();
        // A bool set on its own is therefore not flushed by either Save; it goes out with the next
        // flush a record causes.
        Assert.Equal(0, Flushes);
    }

    // The contracts are made at build time: a type they do not list is refused in every build, as the native program must.
    [Fact]
    public void A_type_without_a_contract_is_neither_written_nor_read()
    {
        Assert.False(StrictPrefs.SetData("k", new Unlisted()));
        Assert.False(KitPrefs.SetData("k", new Unlisted()));
        Assert.False(Preferences.HasKey("k"));

        // Well-formed text that would suit the type, so what fails below is the missing contract
        // and not the JSON.
        Preferences.SetString("k", "{\"Text\":\"a\"}");
        // Not a JsonException, so a caller that catches only damaged text does not catch this.
        Assert.Throws<NotSupportedException>(() => StrictPrefs.GetData<Unlisted>("k"));
        var fallback = new Unlisted();
        Assert.Same(fallback, KitPrefs.GetData("k", fallback));
    }

    private sealed class Unlisted
    {
        [System.Text.Json.Serialization.JsonInclude]
        public string Text { get; set; } = "";
    }
}

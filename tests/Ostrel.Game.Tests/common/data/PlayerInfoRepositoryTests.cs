/*
 * Tests the shared PlayerInfoRepository: loading the player's record from Preferences, saving it
 * only when dirty or forced, resetting it and surviving damaged text. GetOrCreateInstance hands
 * out one repository per run, and that instance is the state the tests revolve around. Most tests
 * change its PlayerInfo, save, then call Restart from the fixture and load again to see what
 * really reached the store. Flushes, also from the fixture, counts the store's flushes.
 */
using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Tests.Common.Data;

public sealed class PlayerInfoRepositoryTests : StoreFixture
{
    private const string Key = PlayerInfoRepository.PersistenceKey;

    [Fact]
    public void A_first_start_gives_a_fresh_clean_record_and_writes_nothing()
    {
        // Loading must not write: a new player has no stored key until the first save.
        // DisplayLevel is 1 while Level is 0.
        var repository = PlayerInfoRepository.GetOrCreateInstance();
        var info = repository.PlayerInfo;
        Assert.Equal((0, 0, 0, 0, 1), (info.Coin, info.Level, info.Score, info.PlayCount, info.DisplayLevel));
        Assert.False(repository.Dirty);
        Assert.False(Preferences.HasKey(Key));
        Assert.Same(repository, PlayerInfoRepository.GetOrCreateInstance());
    }

    [Fact]
    public void A_fresh_record_has_its_exact_stored_text()
    {
        PlayerInfoRepository.GetOrCreateInstance().Save(force: true);
        // The exact text is a storage format: renaming one of these underscored fields would make
        // records that players already have unreadable or lose their values.
        Assert.Equal("{\"_playerInfo\":{\"_coin\":0,\"_level\":0,\"_score\":0,\"_playCount\":0}}", Preferences.GetString(Key));
    }

    [Fact]
    public void Save_writes_and_flushes_only_when_dirty_or_forced()
    {
        var repository = PlayerInfoRepository.GetOrCreateInstance();
        repository.Save(force: false);
        Assert.Equal(0, Flushes);
        Assert.False(Preferences.HasKey(Key));

        repository.Save(force: true);
        Assert.Equal(1, Flushes);

        // The forced save has already brought Flushes to 1. This dirty save makes it 2 and clears
        // the flag, so the last unforced save leaves it at 2.
        repository.PlayerInfo.Score = 5;
        repository.SetDirty();
        Assert.True(repository.Dirty);
        repository.Save(force: false);
        Assert.Equal(2, Flushes);
        Assert.False(repository.Dirty);
        repository.Save(force: false);
        Assert.Equal(2, Flushes);
    }

    [Fact]
    public void The_play_count_survives_a_restart()
    {
        var repository = PlayerInfoRepository.GetOrCreateInstance();
        repository.PlayerInfo.PlayCount = 3;
        repository.PlayerInfo.Score = 340;
        repository.SetDirty();
        repository.Save(force: false);

        // Without a restart the next call would return the same object and prove nothing about the
        // stored text.
        Restart();
        var loaded = PlayerInfoRepository.GetOrCreateInstance();
        Assert.NotSame(repository, loaded);
        Assert.Equal((3, 340), (loaded.PlayerInfo.PlayCount, loaded.PlayerInfo.Score));
        Assert.False(loaded.Dirty);
    }

    [Fact]
    public void Coins_are_not_range_checked_and_publish_only_with_an_event()
    {
        var info = PlayerInfoRepository.GetOrCreateInstance().PlayerInfo;
        var published = new List<int>();
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(info.CoinUpdated, published.Add);
        // The balance goes 3, then -2, then 8. Only the middle step asks for an event, so the
        // subscriber sees -2 alone: it gets no current value on subscribing, and a negative
        // balance is allowed.
        info.SetCoin(3, withEvent: false);
        info.ConsumeCoin(5, withEvent: true);
        info.AddCoin(10, withEvent: false);
        Assert.Equal(8, info.Coin);
        Assert.Equal([-2], published);
    }

    [Fact]
    public void Reset_of_a_dirty_repository_stores_the_empty_text_and_the_next_start_is_fresh()
    {
        var repository = PlayerInfoRepository.GetOrCreateInstance();
        repository.PlayerInfo.PlayCount = 4;
        repository.Save(force: true);
        repository.SetDirty();

        // A dirty repository writes on Reset, and with the record already null that write is the
        // empty text, which loads as no record.
        repository.Reset();
        Assert.Null(repository.PlayerInfo);
        Assert.Equal("", Preferences.GetString(Key));
        Assert.False(repository.Dirty);
        Restart();
        Assert.Equal(0, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    [Fact]
    public void Reset_of_a_clean_repository_stores_nothing_and_the_stored_record_comes_back()
    {
        var repository = PlayerInfoRepository.GetOrCreateInstance();
        repository.PlayerInfo.PlayCount = 4;
        repository.Save(force: true);
        var flushes = Flushes;

        // With nothing dirty, Reset drops only the instance in memory. The stored text stays, so
        // the next GetOrCreateInstance reads the play count of 4 back.
        repository.Reset();
        Assert.Equal(flushes, Flushes);
        var again = PlayerInfoRepository.GetOrCreateInstance();
        Assert.NotSame(repository, again);
        Assert.Equal(4, again.PlayerInfo.PlayCount);
    }

    [Fact]
    public void Save_on_another_repository_writes_the_shared_record()
    {
        var shared = PlayerInfoRepository.GetOrCreateInstance();
        shared.PlayerInfo.Score = 77;
        var other = new PlayerInfoRepository();
        other.PlayerInfo.Score = 1;

        // Save serializes the shared instance, not the one it is called on, so the score of 1 held
        // by the other repository never reaches the store.
        other.Save(force: true);
        Assert.Contains("\"_score\":77", Preferences.GetString(Key), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"_playerInfo\":{\"_coin\":\"lots\"}}")]
    [InlineData("[]")]
    public void An_undecodable_stored_record_is_kept_aside_logged_once_and_the_game_starts_fresh(string stored)
    {
        // The rows are cut-off JSON, a field of the wrong type and a root of the wrong kind. In
        // each case the original text must be copied to CorruptKey before a save can overwrite it.
        Preferences.SetString(Key, stored);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var repository = PlayerInfoRepository.GetOrCreateInstance();
            Assert.Equal(0, repository.PlayerInfo.PlayCount);
            Assert.Equal(stored, Preferences.GetString(PlayerInfoRepository.CorruptKey));
            Assert.Single(log.Messages, m => m.Contains(PlayerInfoRepository.CorruptKey, StringComparison.Ordinal));

            repository.PlayerInfo.PlayCount = 1;
            repository.SetDirty();
            repository.Save(force: false);
            // The second start reads a good record, so it must leave the copy under CorruptKey as
            // it was.
            Restart();
            Assert.Equal(1, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
            Assert.Equal(stored, Preferences.GetString(PlayerInfoRepository.CorruptKey));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_stored_null_record_inside_reads_as_a_fresh_record()
    {
        Preferences.SetString(Key, "{\"_playerInfo\":null}");
        Assert.Equal(0, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.Score);
    }
}

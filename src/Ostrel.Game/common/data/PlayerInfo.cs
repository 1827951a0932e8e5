using System.Text.Json.Serialization;
using R3;

namespace CommonKit.Domain;

/// <summary>The player's persisted record: coins, level, best score and games started.</summary>
public sealed class PlayerInfo
{
    [JsonInclude, JsonPropertyName("_coin"), JsonPropertyOrder(0)]
    internal int _coin;

    [JsonInclude, JsonPropertyName("_level"), JsonPropertyOrder(1)]
    internal int _level;

    [JsonInclude, JsonPropertyName("_score"), JsonPropertyOrder(2)]
    internal int _score;

    [JsonInclude, JsonPropertyName("_playCount"), JsonPropertyOrder(3)]
    internal int _playCount;

    private readonly Subject<int> _coinUpdatedSubject = new();

    /// <summary>The best score of all games.</summary>
    public int Score
    {
        get => _score;
        set => _score = value;
    }

    public int Coin => _coin;

    /// <summary>The level, counted from 0.</summary>
    public int Level
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>Games started.</summary>
    public int PlayCount
    {
        get => _playCount;
        set => _playCount = value;
    }

    /// <summary>The level counted from 1.</summary>
    public int DisplayLevel => _level + 1;

    /// <summary>The new balance after each <see cref="SetCoin"/> made with an event.</summary>
    public Observable<int> CoinUpdated => _coinUpdatedSubject;

    public void SetCoin(int value, bool withEvent)
    {
        _coin = value;
        if (withEvent)
        {
            _coinUpdatedSubject.OnNext(value);
        }
    }

    public void AddCoin(int value, bool withEvent) => SetCoin(_coin + value, withEvent);

    public void ConsumeCoin(int value, bool withEvent) => SetCoin(_coin - value, withEvent);
}

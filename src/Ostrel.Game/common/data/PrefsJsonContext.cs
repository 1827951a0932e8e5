using System.Text.Json.Serialization;
using CommonKit.Domain;
using CommonKit.Infrastructure;
using CommonKit.Models;
using Ostrel.Application;

namespace CommonKit.Persistence;

/// <summary>
/// The contracts of every stored record and packaged asset, made at build time so a trimmed program needs no
/// reflection to read or write them. Metadata only: the members go through <see cref="PrefsJson"/>'s filter,
/// which a generated fast path would skip. The records' stored fields are internal, not private: the generator
/// cannot reach a private member.
/// </summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PlayerInfo))]
[JsonSerializable(typeof(PlayerInfoRepository))]
[JsonSerializable(typeof(StageInfoRepository))]
[JsonSerializable(typeof(StageProgressInfoRepository))]
[JsonSerializable(typeof(List<StageInfo>))]
[JsonSerializable(typeof(List<StageProgressInfo>))]
[JsonSerializable(typeof(Settings))]
internal sealed partial class PrefsJsonContext : JsonSerializerContext;

/*
 * Checks that packaged JSON assets load by name, with the static PackagedResources.Root pointed at
 * a temporary folder for each test. The constructor sets that root, and Dispose resets it before
 * giving the folder up, so no later test inherits it. The root and the log sinks are process-wide,
 * so the class joins a shared collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using System.Text.Json.Serialization;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Engine.Tests.Storage;

[Collection(ProcessWideState.Name)]
public sealed class PackagedResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public PackagedResourcesTests() => PackagedResources.Root = _folder.Path;

    public void Dispose()
    {
        PackagedResources.ResetRoot();
        _folder.Dispose();
    }

    [Fact]
    public void An_asset_loads_by_name_and_a_missing_or_malformed_one_is_null()
    {
        File.WriteAllText(_folder.File("Sample.json"), "{\"Name\":\"a\",\"Count\":2}");
        File.WriteAllText(_folder.File("Broken.json"), "{\"Name\":");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Equal(new Sample("a", 2), PackagedResources.Load("Sample", SampleJson.Default.Sample));
            Assert.Null(PackagedResources.Load("Absent", SampleJson.Default.Sample));
            Assert.Null(PackagedResources.LoadText("Absent"));
            Assert.Null(PackagedResources.Load("Broken", SampleJson.Default.Sample));
            // Assert.Single fails on no match as well as on two, so the malformed asset must be
            // logged exactly once.
            Assert.Single(log.Messages, m => m.Contains("Broken.json", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void By_default_assets_come_from_the_Resources_folder_beside_the_program()
    {
        // The constructor has already redirected the root, so the default shows only after a
        // reset.
        PackagedResources.ResetRoot();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), PackagedResources.Root);
    }
}

internal sealed record Sample(string Name, int Count);

[JsonSerializable(typeof(Sample))]
internal sealed partial class SampleJson : JsonSerializerContext;

/*
 * Checks that loading a pooling data file whose object count lies outside its range fails with an
 * error naming the field, the file and the allowed range. Each case writes its own asset file into
 * a temporary folder and mounts it; the load, not the mount, is what must throw.
 */
using Engine;
using Engine.Scenes;

namespace Game.Tests.Services.Pool;

public sealed class PoolingDataFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pooling").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(100_000_000)]
    [InlineData(-1)]
    public void PoolEntry_ObjectCountOutsideItsRange_FailsTheLoadNamingTheField(int count)
    {
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "Pooling.asset.json"),
            $$"""{ "type": "ScriptablePooling", "fields": { "poolObjects": [ { "poolName": "Ball", "objectCount": {{count}} } ] } }""");
        var assets = AssetDatabase.Of(new App());
        assets.Mount(dir);

        var e = Assert.Throws<DataFileException>(() => assets.LoadAsset("Pooling"));

        // The path includes the array index, so the bad count of the first entry is reported as
        // poolObjects[0].
        Assert.Equal("ScriptablePooling.poolObjects[0].objectCount", e.Field);
        Assert.Contains("Pooling.asset.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("0 to 10000", e.Message, StringComparison.Ordinal);
    }
}

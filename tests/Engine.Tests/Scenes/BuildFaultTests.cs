/*
 * Checks how failed template and scene builds are reported, separating bad file values from
 * exceptions thrown by component code. Each case writes a small JSON file into a temporary folder,
 * mounts it through AssetFolder and triggers the build. The two components provide the failures:
 * one throws on construction, the other refuses a value or throws inside a setter. The tests then
 * read the exception or the scene operation's error, and capture the log to see whether a stack
 * was written.
 */
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class FragileOnMake : Component
{
    /// <summary>
    /// The message reappears in the expected texts below, so both must change together.
    /// </summary>
    public FragileOnMake() => throw new InvalidOperationException("not today");
}

public sealed class Picky : Component
{
    private int size;
    /// <summary>
    /// Nothing sets this before Label is assigned, so that setter throws NullReferenceException,
    /// the inner exception its case expects.
    /// </summary>
    private string? name;

    public int Size
    {
        get => size;
        // This exception type marks a refused value, so the build blames the file: -2 must give
        // DataFileException, not BuildCodeException.
        set => size = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a size is never negative");
    }

    // A setter with a bug of its own.
    public string Label
    {
        get => name ?? "";
        set => name = name!.Trim() + value;
    }
}

/// <summary>What a build that fails says: the file's fault names file, object and field; a fault in code says it is one and keeps its stack.</summary>
public sealed class BuildFaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("buildfaults").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private (App App, AssetDatabase Assets) Mount(string rel, string text) => AssetFolder.Mount(dir, [new(rel, text)]);

    /// <summary>
    /// The component sits on a child, so the error must give the path Box/Lid and not just a name.
    /// </summary>
    private static string Template(string component) =>
        $$"""{ "objects": [ { "name": "Box", "children": [ { "name": "Lid", "components": [ {{component}} ] } ] } ] }""";

    [Theory]
    [InlineData("""{ "type": "Picky", "Size": -2 }""", typeof(DataFileException), "field 'Picky.Size': -2 is refused: a size is never negative", null)]
    [InlineData("""{ "type": "Picky", "Label": "x" }""", typeof(BuildCodeException), "field 'Picky.Label': the setter of Picky.Label threw NullReferenceException", typeof(NullReferenceException))]
    [InlineData("""{ "type": "FragileOnMake" }""", typeof(BuildCodeException), "the constructor of FragileOnMake threw InvalidOperationException: not today", typeof(InvalidOperationException))]
    public void Instantiate_FailingBuild_SaysWhetherTheFileOrTheCodeIsAtFault(string component, Type kind, string says, Type? thrown)
    {
        var (app, assets) = Mount("templates/Box.template.json", Template(component));
        var file = Path.Combine(dir, "templates", "Box.template.json");

        // Assert.Throws needs the exact type, so the two fault kinds cannot stand in for each
        // other.
        var e = Assert.Throws(kind, () => assets.GetTemplate("Box").Instantiate(app, null, null, null));

        Assert.StartsWith($"{file}, object 'Box/Lid'", e.Message, StringComparison.Ordinal);
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        if (thrown is not null) Assert.IsType(thrown, e.InnerException);
        // The failed build must leave no half-made Box behind, inactive objects included.
        Assert.Empty(app.Objects.AllObjects(includeInactive: true));
        var capture = new CaptureLogSink();
        using (Log.CaptureThread(capture)) Log.Exception(e, "a spawner");
        // Only a fault in code is worth its stack.
        Assert.Equal(thrown is not null, capture.Contains("   at "));
    }

    [Fact]
    public void LoadScene_ComponentCodeThrows_LogsItsStackAndFailsTheLoad()
    {
        var (app, _) = Mount("scenes/Room.scene.json", """{ "objects": [ { "name": "Door", "components": [ { "type": "FragileOnMake" } ] } ] }""");
        var capture = new CaptureLogSink();
        SceneOperation op;

        using (Log.CaptureThread(capture))
        {
            // The operation's error is read after one step, which gives the requested load its
            // chance to run.
            op = app.Scenes.LoadSceneAsync("Room");
            app.Step(1 / 60f);
        }

        Assert.Contains("the constructor of FragileOnMake threw InvalidOperationException: not today", op.Error);
        Assert.True(capture.Contains("loading the scene 'Room'"));
        Assert.True(capture.Contains("   at "));
    }
}

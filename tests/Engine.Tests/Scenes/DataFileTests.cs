/*
 * Checks how JSON scenes, templates and data assets become objects, and how mistakes in them are
 * reported. The small types at the top supply fields of many kinds, which the files in the tests
 * fill by name. Each test writes its files into its own temporary folder, mounts them in a new
 * App, and for scenes requests a load and steps the app before looking at the result. Good files
 * are checked through the bound fields; bad ones through error texts that must name the file,
 * object and field. Other tests cover reloading edited files, text encodings, instance
 * independence and the scene order list.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public enum Mood { Calm, Angry }

/// <summary>
/// Left and Right are single bits, so 3 is a valid combination while 4 has a bit that no member
/// defines.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

public sealed class Settings : DataAsset
{
    public float speed;
    public Mood mood;
    public List<int> levels = [];
    /// <summary>
    /// Starting from a text that is not null lets a test tell a null read from the file from a
    /// field that was never written.
    /// </summary>
    public string? note = "set";
    public List<Entry> entries = [];
    /// <summary>
    /// Unlike entries, this list declares its elements nullable, and that annotation decides
    /// whether a null element is kept or refused.
    /// </summary>
    public List<Entry?> slots = [];
}

/// <summary>An asset with a check of its own, as a pool table or a state machine has.</summary>
public sealed class CheckedSettings : DataAsset
{
    public int limit;

    /// <summary>
    /// Runs after the fields are filled, so it can judge the loaded limit. The two exceptions test
    /// different reports: the first carries a parameter name and is expected to lead to
    /// CheckedSettings.limit, the second has none and leads to CheckedSettings alone.
    /// </summary>
    protected internal override void OnLoaded()
    {
        if (limit < 0) throw new ArgumentOutOfRangeException(nameof(limit), "a limit is never negative");
        if (limit == 13) throw new InvalidOperationException("Checked settings: 13 is taken");
    }
}

/// <summary>
/// Collects one field for each kind of value the scene tests bind: numbers, text, enums, vectors,
/// colours, references, arrays and ranged values. The JSON in the tests refers to the fields by
/// name, so renaming one here breaks those texts.
/// </summary>
public sealed class Holder : Component
{
    public int count;
    public float speed;
    public string label = "";
    public Mood mood;
    public Vector3 offset;
    public Color tint;
    public GameObject? other;
    public Transform? otherTransform;
    public Holder? otherHolder;
    public Template? template;
    public Settings? settings;
    public Entry[] entries = [];
    public double ratio;
    public Sides sides;
    /// <summary>
    /// A narrow type: 300 is a valid JSON integer but exceeds the byte limit of 255.
    /// </summary>
    public byte small;
    [System.ComponentModel.DataAnnotations.Range(0, 100)] public int limited;
    /// <summary>
    /// The bounds are whole numbers while the field is a float, so a value such as 1e30 must be
    /// compared without being squeezed into an integer.
    /// </summary>
    [System.ComponentModel.DataAnnotations.Range(0, 3600)] public float seconds;
    /// <summary>
    /// The range applies to each component, so [0, 0, -10.5] is refused though two components are
    /// within bounds.
    /// </summary>
    [System.ComponentModel.DataAnnotations.Range(-10.0, 10.0)] public Vector3 reach;
    /// <summary>
    /// Private, yet filled from the file thanks to the attribute; Secret exposes it for the check.
    /// </summary>
    [Serialized] private int secret = 0;
    public int Secret => secret;
    public int createdCount;
    /// <summary>
    /// Copies count at creation time. If the file's values were bound after this call, createdCount
    /// would stay 0 while count looked right.
    /// </summary>
    protected internal override void OnCreated() => createdCount = count;
}

public sealed class Typed : Component
{
    /// <summary>
    /// Shares its name with the key that normally selects the component type, which is the clash
    /// the $type test resolves.
    /// </summary>
    public Mood type;
}

/// <summary>
/// A class, not a struct, so two lists could share one instance; the test with two instances
/// depends on that.
/// </summary>
public sealed class Entry
{
    public string key = "";
    public int value;
}

public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share files, and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("datafiles").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private (App App, AssetDatabase Assets) Mount(Dictionary<string, string> files) => AssetFolder.Mount(dir, files);

    /// <summary>
    /// The root and its child hold different counts, 1 and 2, so a test can see which Holder an
    /// override or an instance reached.
    /// </summary>
    private const string BallTemplate = """
        { "objects": [ { "name": "Ball", "components": [ { "type": "Holder", "count": 1, "label": "ball" } ],
          "children": [ { "name": "Trail", "components": [ { "type": "Holder", "count": 2 } ] } ] } ] }
        """;

    [Fact]
    public void SceneFile_BindsValuesReferencesTemplatesAndAssets()
    {
        // Root refers to its child Kid, which appears later in the text, and Ball 1 refers back to
        // Root, so references must resolve across the whole scene.
        var (app, _) = Mount(new()
        {
            ["templates/Ball.template.json"] = BallTemplate,
            ["data/Main.asset.json"] = """{ "type": "Settings", "fields": { "speed": 2.5, "mood": "Angry", "levels": [3, 1] } }""",
            ["scenes/Level.scene.json"] = """
                {
                  // comments are allowed
                  "objects": [
                    { "name": "Root", "tag": "Spare", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0],
                      "components": [ { "type": "Holder", "count": 7, "speed": 1.5, "label": "x", "mood": "Angry",
                        "offset": [1, 2, 3], "tint": "#FF000080", "other": { "$ref": "Root/Kid" },
                        "otherTransform": { "$ref": "Root/Kid" }, "otherHolder": { "$ref": "Root/Kid" },
                        "template": { "$template": "Ball" }, "settings": { "$asset": "Main" },
                        "entries": [ { "key": "a", "value": 1 } ], "secret": 42 } ],
                      "children": [ { "name": "Kid", "active": false, "components": [ { "type": "Holder" } ] } ] },
                    { "template": "Ball", "name": "Ball 1", "position": [0, 5, 0],
                      "overrides": { "Trail": { "Holder": { "count": 9, "other": { "$ref": "Root" } } } } },
                  ]
                }
                """,
        });
        app.Scenes.LoadScene("Level");
        // The load is followed by one step before any object is looked up; the other scene tests
        // keep the same order.
        app.Step(1 / 60f);
        var root = GameObject.Find("Root")!;
        var h = root.GetComponent<Holder>()!;
        Assert.Equal((7, 1.5f, "x", Mood.Angry, 42), (h.count, h.speed, h.label, h.mood, h.Secret));
        // Equal to count, so the value from the file was in place when OnCreated ran.
        Assert.Equal(7, h.createdCount);
        Assert.Equal(new Vector3(1, 2, 3), h.offset);
        // The last two hex digits are alpha: 80 is 128, so the expected alpha is 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.tint);
        Assert.Equal("Kid", h.other!.Name);
        // Kid is declared inactive, yet the three references to it must still be bound.
        Assert.False(h.other.ActiveInHierarchy);
        Assert.Same(h.other.Transform, h.otherTransform);
        // The same path yields an object, a transform or a component, depending on the type of the
        // field that receives it.
        Assert.Same(h.other.GetComponent<Holder>(), h.otherHolder);
        Assert.Equal((2.5f, Mood.Angry), (h.settings!.speed, h.settings.mood));
        Assert.Equal([3, 1], h.settings.levels);
        Assert.Equal("a", h.entries[0].key);
        Assert.Equal(("Spare", 3), (root.Tag, root.Layer));
        Assert.Equal(90f, root.Transform.EulerAngles.Y, 3);

        var ball = GameObject.Find("Ball 1")!;
        Assert.Equal(new Vector3(0, 5, 0), ball.Transform.Position);
        var trail = ball.Transform.Find("Trail")!.GetComponent<Holder>()!;
        // The template says 2 and the scene's override says 9, so the override wins for this
        // instance.
        Assert.Equal(9, trail.count);
        // A reference inside an override is looked up in the scene, not in the template, which has
        // no Root.
        Assert.Same(root, trail.other);

        var made = h.template!.Instantiate();
        Assert.Equal(1, made.GetComponent<Holder>()!.createdCount);
        // Still 2, so the override on Ball 1 did not alter the template itself.
        Assert.Equal(2, made.Transform.Find("Trail")!.GetComponent<Holder>()!.count);
    }

    /// <summary>
    /// Each row pairs a broken scene with fragments its error must contain. Most use an object
    /// named A, because the test afterwards checks that no A exists. Some numbers are picked to
    /// catch narrowing: 4294967297 is 2^32 + 1, which cut to 32 bits would become 1 and pass as
    /// Angry. The NaN row counts columns from 1, which puts the N at column 47.
    /// </summary>
    public static TheoryData<string, string[]> BadScenes => new()
    {
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""", ["Bad.scene.json", "'A/B'", "NoSuchThing"] },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "cuont": 1 } ] } ] }""", ["'A'", "Holder.cuont"] },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "count": "many" } ] } ] }""", ["'A'", "Holder.count"] },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "mood": "Sleepy" } ] } ] }""", ["Holder.mood", "Calm, Angry"] },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "other": { "$ref": "A/Missing" } } ] } ] }""", ["Holder.other", "A/Missing"] },
        // A button's call to a method its target lacks was found only at the first click, and the button did nothing.
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder" }, { "type": "Button", "onClick": [ { "target": { "$ref": "A", "component": "Holder" }, "method": "Nope" } ] } ] } ] }""", ["'A'", "Button.onClick[0].method", "has no method 'Nope'"] },
        // A reference along a path two siblings share bound whichever came first.
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "other": { "$ref": "B" } } ] }, { "name": "B" }, { "name": "B" } ] }""", ["'A'", "Holder.other", "more than one object has the path 'B'"] },
        { """{ "objects": [ { "name": "A", "colour": 1 } ] }""", ["'A'", "colour"] },
        { """{ "objects": [ { "name": "A" } ] """, ["Bad.scene.json", "not valid JSON"] },
        // The place is said once, counted from 1: the reader's own suffix counted from 0 beside it.
        { """{ "objects": [ { "name": "A", "position": [0, NaN, 0] } ] }""", ["not valid JSON (line 1, column 47: 'N' is an invalid start of a value.)"] },
        // Numbers that do not fit their field: a float or double that would read as infinity, also in a vector.
        { Holder("\"speed\": 1e39"), ["'A'", "Holder.speed", "out of range for a float"] },
        { Holder("\"speed\": \"NaN\""), ["'A'", "Holder.speed"] },
        { Holder("\"ratio\": -1e309"), ["Holder.ratio", "out of range for a double"] },
        { Holder("\"offset\": [0, 1e39, 0]"), ["Holder.offset", "element 1"] },
        { """{ "objects": [ { "name": "A", "position": [0, -1e39, 0] } ] }""", ["'A'", "position", "element 1"] },
        { """{ "objects": [ { "name": "A", "rotation": [1e39, 0, 0] } ] }""", ["'A'", "rotation", "element 0"] },
        { Holder("\"small\": 300"), ["Holder.small", "Byte"] },
        { Holder("\"tint\": [1, 0.5, 1e39]"), ["Holder.tint", "element 2"] },
        { Holder("\"tint\": [2, 0, 0, 1]"), ["Holder.tint", "0 to 1"] },
        // Enums: a number the enum does not define, a list for a plain enum, a number too wide for the enum.
        { Holder("\"mood\": 7"), ["Holder.mood", "7", "Calm, Angry"] },
        { Holder("\"mood\": 4294967297"), ["Holder.mood"] },
        { Holder("\"mood\": \"Calm, Angry\""), ["Holder.mood", "not a flags enum"] },
        { Holder("\"sides\": 4"), ["Holder.sides", "4"] },
        { Holder("\"sides\": \"Left, Up\""), ["Holder.sides", "'Up'"] },
        // A key given twice: in a component, in an object entry, in a nested record.
        { Holder("\"count\": 1, \"count\": 2"), ["'A'", "Holder.count", "twice"] },
        { """{ "objects": [ { "name": "A", "position": [0, 0, 0], "position": [1, 1, 1] } ] }""", ["'A'", "position", "twice"] },
        { Holder("\"entries\": [ { \"key\": \"a\", \"key\": \"b\" } ]"), ["Holder.entries[0].key", "twice"] },
        { Holder("\"other\": { \"$ref\": \"A\", \"compnent\": \"Holder\" }"), ["Holder.other", "compnent"] },
        // Null for a text or a list the code reads without a check (a field declared nullable takes it).
        { Holder("\"label\": null"), ["'A'", "Holder.label", "null is not allowed: give a text"] },
        { Holder("\"entries\": null"), ["'A'", "Holder.entries", "null is not allowed: give a list"] },
        // ... and for an entry of a list whose entries are declared non-nullable.
        { Holder("\"entries\": [ { \"key\": \"a\" }, null ]"), ["'A'", "Holder.entries[1]", "null is not allowed in this list"] },
        // Counts and sizes outside their documented range.
        { Holder("\"limited\": 101"), ["Holder.limited", "0 to 100"] },
        // A float past what a whole-number range converts to.
        { Holder("\"seconds\": 1e30"), ["Holder.seconds", "1e30 is outside the valid range 0 to 3600"] },
        // A range on a vector holds each component.
        { Holder("\"reach\": [0, 1e30, 0]"), ["Holder.reach", "[0, 1E+30, 0] has a component outside the valid range -10 to 10"] },
        { Holder("\"reach\": [0, 0, -10.5]"), ["Holder.reach", "outside the valid range -10 to 10"] },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "CircleCollider2D", "Radius": -1 } ] } ] }""", ["'A'", "CircleCollider2D.Radius", "0 to 10000"] },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "CircleCollider2D", "Friction": 1e30 } ] } ] }""", ["'A'", "CircleCollider2D.Friction", "0 to 10000"] },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider", "Size": [1, 1, 1e6] } ] } ] }""", ["'A'", "BoxCollider.Size", "0 to 10000"] },
        // A second body on one object: the two fought over its pose.
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Rigidbody2D" }, { "type": "CircleCollider2D" }, { "type": "Rigidbody2D" } ] } ] }""", ["'A'", "components", "a second Rigidbody2D: an object holds one"] },
        // A value of the wrong JSON kind where the file's structure expects a name, an entry or a field map.
        { """{ "objects": [ { "name": 5 } ] }""", ["Bad.scene.json", "name", "expected a string"] },
        { """{ "objects": [ { "name": "A", "children": [ { "name": null } ] } ] }""", ["'A'", "name", "expected a string"] },
        { """{ "objects": [ { "name": "A", "template": 3 } ] }""", ["'A'", "template"] },
        { """{ "objects": [ { "name": "A", "components": [ null ] } ] }""", ["'A'", "components", "is an object"] },
        { """{ "objects": [ { "name": "A", "rect": 5 } ] }""", ["'A'", "rect", "expected an object"] },
        { """{ "objects": [ { "name": "A", "template": "Ball", "overrides": { "": 1 } } ] }""", ["'A'", "overrides", "expected an object"] },
        { """{ "objects": [ { "name": "A", "template": "Ball", "overrides": { "": { "Holder": [] } } } ] }""", ["'A'", "Holder", "expected an object"] },
    };

    /// <summary>
    /// Wraps raw field text in a scene with one object A and one Holder, so a row shows just the
    /// part that matters. The doubled dollar sign makes single braces literal JSON and double
    /// braces the insertion.
    /// </summary>
    private static string Holder(string fields) => $$"""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", {{fields}} } ] } ] }""";

    // A name, key or text a megabyte long was echoed whole in the error, into the console and the log file.
    [Theory]
    [InlineData("object")]
    [InlineData("key")]
    [InlineData("type")]
    public void BadSceneFile_HugeNameInTheError_IsCutShort(string where)
    {
        var huge = new string('x', 1_000_000);
        // Each variant puts the long text where the error must quote it: the object's name beside
        // an unknown key, the unknown key itself, or an unknown component type.
        var text = where switch
        {
            "object" => $$"""{ "objects": [ { "name": "A{{huge}}", "colour": 1 } ] }""",
            "key" => Holder($"\"count{huge}\": 1"),
            _ => $$"""{ "objects": [ { "name": "A", "components": [ { "type": "Holder{{huge}}" } ] } ] }""",
        };
        var (app, _) = Mount(new() { ["scenes/Bad.scene.json"] = text });

        var op = app.Scenes.LoadSceneAsync("Bad", LoadSceneMode.Additive);
        app.Step(1 / 60f);

        Assert.NotNull(op.Error);
        Assert.Contains("Bad.scene.json", op.Error, StringComparison.Ordinal);
        // Letters followed by dots show that the name was shortened, not dropped from the message.
        Assert.Contains("xxx...", op.Error, StringComparison.Ordinal);
        // The limit covers the entire message, so repeating a long name in several places would
        // also be caught.
        Assert.InRange(op.Error.Length, 1, 8192);
    }

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void BadSceneFile_FailsWithErrorNamingFileObjectAndField_AndLoadsNothing(string text, string[] expected)
    {
        var capture = new CaptureLogSink();
        // The capture starts before mounting and lasts until the method ends, so the final check
        // on the log sees messages from both the mount and the load.
        using var _ = Log.CaptureThread(capture);
        // The Ball template is needed by the override rows, which would otherwise fail for an
        // unknown template instead of the fault they describe.
        var (app, _) = Mount(new() { ["scenes/Bad.scene.json"] = text, ["templates/Ball.template.json"] = BallTemplate });
        var op = app.Scenes.LoadSceneAsync("Bad", LoadSceneMode.Additive);
        app.Step(1 / 60f);
        Assert.NotNull(op.Error);
        foreach (var e in expected) Assert.Contains(e, op.Error, StringComparison.Ordinal);
        Assert.Null(app.Scenes.GetSceneByName("Bad"));
        // Looks beyond the scene list: an object built before the fault was found must be gone
        // too.
        Assert.Null(GameObject.Find("A"));
        Assert.True(capture.Contains("Bad.scene.json"));
    }

    [Fact]
    public void SceneFile_EditedBetweenLoads_EachLoadSeesTheFileAsItIsThen()
    {
        var (app, _) = Mount(new() { ["scenes/E.scene.json"] = Holder("\"count\": 1") });
        var path = Path.Combine(dir, "scenes/E.scene.json");
        // Write times are set relative to this one, so the test does not depend on the clock or on
        // the file system's time resolution.
        var stamp = File.GetLastWriteTimeUtc(path);

        // Runs one load of the file and returns the count it produced, or null if no object A came
        // out of it. A null text leaves the file untouched, and second is the offset in seconds
        // given to a newly written file.
        int? LoadCount(string? text, int second, out string? error)
        {
            if (text is not null)
            {
                File.WriteAllText(path, text);
                File.SetLastWriteTimeUtc(path, stamp.AddSeconds(second));
            }
            var op = app.Scenes.LoadSceneAsync("E", LoadSceneMode.Additive);
            app.Step(1 / 60f);
            error = op.Error;
            // Read before unloading, since the object does not outlive its scene.
            var count = GameObject.Find("A")?.GetComponent<Holder>()?.count;
            // A failed load left no scene to unload. After a good one the unload and the step
            // below clear A, so the next call cannot find the old object.
            if (error is null) app.Scenes.UnloadSceneAsync("E");
            app.Step(1 / 60f);
            return count;
        }

        Assert.Equal(1, LoadCount(null, 0, out _));
        // The same length, a later write time; then a longer file with the old time.
        Assert.Equal(2, LoadCount(Holder("\"count\": 2"), 1, out _));
        // The write time equals that of the previous file, so the change shows only in the length:
        // 33 is one character longer than 2.
        Assert.Equal(33, LoadCount(Holder("\"count\": 33"), 1, out _));
        // A broken file fails at every load, named, however often it is loaded; fixed, it loads again.
        foreach (var (text, field) in new[] { (Holder("\"count\": \"many\""), "Holder.count"), (Holder("\"count\": 1, \"count\": 2"), "Holder.count"), ("{ \"objects\": [", "") })
            for (var load = 0; load < 2; load++)
            {
                // The first round writes the broken text and the second loads it again unchanged,
                // which must repeat the error. The offsets come out as 113, 120 and 24, all
                // different, so each new text also has a new write time.
                Assert.Null(LoadCount(load == 0 ? text : null, 10 + field.Length + text.Length, out var error));
                Assert.Contains("E.scene.json", error, StringComparison.Ordinal);
                // An empty field marks the text that breaks off early, where there is no field to
                // name and the JSON itself is reported.
                Assert.Contains(field.Length > 0 ? $"field '{field}'" : "not valid JSON", error, StringComparison.Ordinal);
            }
        // Offset 99 differs from the ones used for the broken files, and the good content must
        // replace the remembered failure.
        Assert.Equal(4, LoadCount(Holder("\"count\": 4"), 99, out _));
    }

    [Theory]
    [InlineData("utf-8", "café")]
    [InlineData("utf-8 with mark", "café")]
    [InlineData("utf-16 with mark", "café")]
    [InlineData("stray byte", "caf\uFFFD")]
    [InlineData("stray byte after a mark", "caf\uFFFD")]
    public void SceneFile_InAnyEncodingTextReads_LoadsAsText(string encoding, string expected)
    {
        var text = Holder("\"label\": \"café\"");
        // GetBytes adds no byte order mark, so the marks are put in front by hand. Latin-1 stores
        // é as the single byte E9, which is not valid UTF-8 before a quote, so it is expected back
        // as the replacement character U+FFFD while the rest of the text survives.
        byte[] bytes = encoding switch
        {
            "utf-8" => System.Text.Encoding.UTF8.GetBytes(text),
            "utf-8 with mark" => [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text)],
            "utf-16 with mark" => [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes(text)],
            "stray byte after a mark" => [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.Latin1.GetBytes(text)],
            _ => System.Text.Encoding.Latin1.GetBytes(text),
        };
        // Mount takes text, so a placeholder puts the scene in the catalogue first and the exact
        // bytes replace it before the load.
        var (app, _) = Mount(new() { ["scenes/U.scene.json"] = "{}" });
        File.WriteAllBytes(Path.Combine(dir, "scenes/U.scene.json"), bytes);
        app.Scenes.LoadScene("U");
        app.Step(1 / 60f);
        Assert.Equal(expected, GameObject.Find("A")!.GetComponent<Holder>()!.label);
    }

    [Fact]
    public void Template_InstantiatedTwice_EachInstanceGetsItsOwnArraysAndRecords()
    {
        var (app, assets) = Mount(new()
        {
            ["templates/Box.template.json"] = """
                { "objects": [ { "name": "Box", "components": [ { "type": "Holder", "offset": [1, 2, 3], "label": "b",
                  "entries": [ { "key": "a", "value": 1 } ] } ] } ] }
                """,
        });
        var template = assets.GetTemplate("Box");
        var first = template.Instantiate(app, null, null, null).GetComponent<Holder>()!;
        // Changes a record inside the array, not the array slot, so a shared Entry would show up
        // in the second instance even if the arrays were separate.
        first.entries[0].value = 5;
        first.offset.X = 9;
        // Made after the edits, so it also shows that the first instance does not write back into
        // what the template keeps.
        var second = template.Instantiate(app, null, null, null).GetComponent<Holder>()!;
        Assert.NotSame(first.entries, second.entries);
        Assert.Equal((1, 1f, "b"), (second.entries[0].value, second.offset.X, second.label));
    }

    [Theory]
    [InlineData("\"Left, Right\"", Sides.Left | Sides.Right)]
    [InlineData("3", Sides.Left | Sides.Right)]
    [InlineData("\"None\"", Sides.None)]
    public void FlagsEnum_TakesListsAndDefinedBits(string json, Sides expected)
    {
        var (app, _) = Mount(new() { ["scenes/F.scene.json"] = Holder($"\"sides\": {json}") });
        app.Scenes.LoadScene("F");
        app.Step(1 / 60f);
        // The number 3 and the list of names must give the same value, since Left is 1 and Right
        // is 2.
        Assert.Equal(expected, GameObject.Find("A")!.GetComponent<Holder>()!.sides);
    }

    [Theory]
    [InlineData("""{ "type": "Settings", "fields": { "speed": 1, "speed": 2 } }""", "Settings.speed", "twice")]
    [InlineData("""{ "type": "Settings", "type": "Settings", "fields": {} }""", "type", "twice")]
    [InlineData("""{ "type": "Settings", "feilds": { "speed": 1 } }""", "feilds", "type, fields")]
    [InlineData("""{ "type": "Settings", "fields": { "levels": [1, 2.5] } }""", "Settings.levels[1]", "Int32")]
    [InlineData("""{ "type": "Settings", "fields": { "levels": null } }""", "Settings.levels", "null is not allowed: give a list")]
    [InlineData("""{ "type": "Settings", "fields": { "entries": [ null ] } }""", "Settings.entries[0]", "null is not allowed in this list")]
    [InlineData("""{ "type": "CheckedSettings", "fields": { "limit": -1 } }""", "CheckedSettings.limit", "a limit is never negative")]
    [InlineData("""{ "type": "CheckedSettings", "fields": { "limit": 13 } }""", "CheckedSettings", "13 is taken")]
    public void BadDataAsset_FailsNamingFileAndField(string text, string field, string problem)
    {
        var (_, assets) = Mount(new() { ["data/Main.asset.json"] = text });
        // Mounting the bad asset succeeds here; the fault is expected when the asset is loaded.
        var e = Assert.Throws<DataFileException>(() => assets.LoadAsset("Main"));
        Assert.Contains("Main.asset.json", e.Message, StringComparison.Ordinal);
        // Compared exactly, unlike the message fragments, because the path is a value of its own:
        // Settings.levels[1] must include the index of the bad element, counted from 0.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NullForAFieldDeclaredNullable_IsKept()
    {
        var (_, assets) = Mount(new() { ["data/Main.asset.json"] = """{ "type": "Settings", "fields": { "note": null } }""" });
        // The field starts as a text, so null here can only come from the file.
        Assert.Null(assets.GetAsset<Settings>("Main").note);
    }

    [Fact]
    public void NullEntryOfAListDeclaredWithNullableEntries_IsKept()
    {
        var (_, assets) = Mount(new() { ["data/Main.asset.json"] = """{ "type": "Settings", "fields": { "slots": [ null, { "key": "b" } ] } }""" });
        var slots = assets.GetAsset<Settings>("Main").slots;
        Assert.Null(slots[0]);
        // The entry after the null keeps its position and its content, so nulls are neither
        // dropped nor allowed to end the list.
        Assert.Equal("b", slots[1]!.key);
    }

    [Fact]
    public void DollarType_NamesTheComponent_AndFreesTypeForItsField()
    {
        var (app, _) = Mount(new()
        {
            ["scenes/T.scene.json"] = """{ "objects": [ { "name": "A", "components": [ { "$type": "Typed", "type": "Angry" } ] } ] }""",
        });
        app.Scenes.LoadScene("T");
        app.Step(1 / 60f);
        // Angry is not the enum's default value, so the check fails if the key type was ignored
        // instead of bound.
        Assert.Equal(Mood.Angry, GameObject.Find("A")!.GetComponent<Typed>()!.type);
    }

    [Fact]
    public void BuildList_OrdersScenes_AndRejectsUnknownNamesAndNonNames()
    {
        // The build list names B alone, against alphabetical order, while A exists only as a file.
        var (app, _) = Mount(new()
        {
            ["scenes/B.scene.json"] = """{ "objects": [] }""",
            ["scenes/A.scene.json"] = """{ "objects": [] }""",
            ["scenes/build.json"] = """["B"]""",
        });
        // The listed scene comes first and the unlisted one follows it, so a scene need not be in
        // the list to get an index.
        Assert.Equal(["B", "A"], [app.Scenes.CatalogName(0), app.Scenes.CatalogName(1)]);

        File.WriteAllText(Path.Combine(dir, "scenes/build.json"), """["C"]""");
        // A fresh app mounts the same folder again, because the list is checked during mounting; C
        // has no scene file.
        var ex = Assert.Throws<DataFileException>(() => AssetDatabase.Of(new App()).Mount(dir));
        Assert.Contains("C", ex.Message);

        File.WriteAllText(Path.Combine(dir, "scenes/build.json"), """["B", 2]""");
        ex = Assert.Throws<DataFileException>(() => AssetDatabase.Of(new App()).Mount(dir));
        // The second element is a number, not a name, and the field gives its place counted from
        // 0. The file name is compared without its folder, which differs from run to run.
        Assert.Equal(("build.json", "[1]"), (Path.GetFileName(ex.File), ex.Field));
    }
}

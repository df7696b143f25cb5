using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Game.Tests.Levels;

/// <summary>One template placed by a level: its world x-y place, depth, turn about z (degrees) and scale.</summary>
internal sealed record BoardPiece(string Template, string Name, Vector2 At, float Z, float Turn, Vector3 Scale, JsonElement Data)
{
    public static BoardPiece Read(string template, JsonElement e)
    {
        var at = Floats(e, "position", [0, 0, 0]);
        var turn = Floats(e, "rotation", [0, 0, 0]);
        var scale = Floats(e, "scale", [1, 1, 1]);
        return new BoardPiece(template, e.GetProperty("name").GetString()!, new Vector2(at[0], at[1]), at[2], turn[2],
            new Vector3(scale[0], scale[1], scale[2]), e.Clone());
    }

    /// <summary>A plate's drawn size along and across it: the bars' meshes, and a tray's height from socket to floor.</summary>
    public Vector2 PlateSize => Template switch
    {
        "PlateLongBar" => new Vector2(3.6f, 0.36f),
        "PlateTray" => new Vector2(2.4f, 1.1f),
        _ => new Vector2(2.4f, 0.36f),
    };

    /// <summary>The world point at (<paramref name="along"/>, <paramref name="across"/>) in this piece's turned axes.</summary>
    public Vector2 Local(float along, float across)
    {
        var a = Turn * MathF.PI / 180f;
        return At + new Vector2(along * MathF.Cos(a) - across * MathF.Sin(a), along * MathF.Sin(a) + across * MathF.Cos(a));
    }

    /// <summary>Whether <paramref name="p"/> lies in this piece's turned rectangle of <paramref name="size"/>, grown by <paramref name="margin"/>.</summary>
    public bool Contains(Vector2 p, Vector2 size, float margin)
    {
        var a = -Turn * MathF.PI / 180f;
        var d = p - Centre;
        var x = d.X * MathF.Cos(a) - d.Y * MathF.Sin(a);
        var y = d.X * MathF.Sin(a) + d.Y * MathF.Cos(a);
        return MathF.Abs(x) <= size.X / 2 + margin && MathF.Abs(y) <= size.Y / 2 + margin;
    }

    // A tray hangs from its sockets at its top corners: its box runs from them down to its floor.
    private Vector2 Centre => Template == "PlateTray" ? Local(0, -0.05f) : At;

    /// <summary>The first material asset that the piece's overrides name ("PlateYellowMaterial"), or null.</summary>
    public string? OverriddenMaterial => Data.TryGetProperty("overrides", out var o) ? FirstAsset(o) : null;

    /// <summary>A lens's kind ("x4", "min10"), "x2" when not overridden.</summary>
    public string LensKind =>
        Data.TryGetProperty("overrides", out var o) && o.TryGetProperty("Glass", out var g) && g.TryGetProperty("LensController", out var l)
        && l.TryGetProperty("_multiplierType", out var kind) ? kind.GetString()! : "x2";

    private static string? FirstAsset(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "$asset") return p.Value.GetString();
            if (FirstAsset(p.Value) is { } found) return found;
        }
        return null;
    }

    private static float[] Floats(JsonElement e, string name, float[] fallback) =>
        e.TryGetProperty(name, out var v) ? [.. v.EnumerateArray().Select(x => x.GetSingle())] : fallback;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({At.X:0.##}, {At.Y:0.##})");
}

using System.Numerics;
using System.Text.Json;

namespace Game.Tests.Levels;

/// <summary>
/// A level's board as its scene file places it: the gameplay templates under the level's root, with their world
/// place, turn and scale, read so that a test can find where each piece should show on screen.
/// </summary>
internal sealed class LevelBoard
{
    private LevelBoard(IReadOnlyList<BoardPiece> pieces, string backdrop)
    {
        Pieces = pieces;
        Backdrop = backdrop;
    }

    public IReadOnlyList<BoardPiece> Pieces { get; }

    /// <summary>The main camera's background colour, as "#RRGGBB".</summary>
    public string Backdrop { get; }

    public IEnumerable<BoardPiece> Of(string template) => Pieces.Where(p => p.Template == template);

    public IEnumerable<BoardPiece> Plates => Pieces.Where(p => p.Template.StartsWith("Plate", StringComparison.Ordinal));

    /// <summary>Holes that no screw starts in.</summary>
    public IEnumerable<BoardPiece> FreeHoles => Of("Hole").Where(h => !Of("Screw").Any(s => Vector2.Distance(s.At, h.At) < 0.05f));

    public static LevelBoard Load(int level)
    {
        var path = GameLevels.SceneFile(level);
        using var scene = GameLevels.Parse(path);
        var root = scene.RootElement.GetProperty("objects")[0];
        var pieces = new List<BoardPiece>();
        foreach (var child in root.GetProperty("children").EnumerateArray())
            if (child.TryGetProperty("template", out var template))
                pieces.Add(BoardPiece.Read(template.GetString()!, child));
        var backdrop = Components(scene.RootElement)
            .Where(c => c.GetProperty("type").GetString() == "Camera" && c.TryGetProperty("backgroundColor", out _))
            .Select(c => c.GetProperty("backgroundColor").GetString()!)
            .FirstOrDefault();
        Assert.True(backdrop is not null, $"{path}: no camera with a background colour");
        return new LevelBoard(pieces, backdrop);
    }

    /// <summary>Every component of every object in a scene file, depth first.</summary>
    public static IEnumerable<JsonElement> Components(JsonElement scene)
    {
        var stack = new Stack<JsonElement>(scene.GetProperty("objects").EnumerateArray().Reverse());
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node.TryGetProperty("components", out var components))
                foreach (var component in components.EnumerateArray()) yield return component;
            if (node.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray().Reverse()) stack.Push(child);
        }
    }

    /// <summary>
    /// Whether world point <paramref name="p"/> is hidden by a piece drawn in front of <paramref name="behind"/>:
    /// screws, holes, balls and walls are in front of every plate, and a plate of a smaller depth in front of one
    /// deeper. The sizes are the templates' own, with a little margin for the edges' shading.
    /// </summary>
    public bool Covers(Vector2 p, BoardPiece behind)
    {
        foreach (var piece in Pieces)
        {
            if (ReferenceEquals(piece, behind)) continue;
            var hidden = piece.Template switch
            {
                "Screw" or "Hole" => Vector2.Distance(p, piece.At) < 0.32f,
                "LevelBall" => Vector2.Distance(p, piece.At) < 0.2f,
                "Border" => piece.Contains(p, new Vector2(piece.Scale.X, piece.Scale.Y), 0.08f),
                "Lens" => piece.Contains(p, new Vector2(1.9f * piece.Scale.X, 0.4f * piece.Scale.Y), 0.08f),
                "PlateBar" or "PlateLongBar" or "PlateTray" => piece.Z < behind.Z && piece.Contains(p, piece.PlateSize, 0.08f),
                _ => false,
            };
            if (hidden) return true;
        }
        return false;
    }
}

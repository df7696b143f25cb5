using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The debug-shape pass of one app: wire boxes and spheres, lines and solid spheres in world space, in the current
/// <see cref="Color"/> and under the current <see cref="Matrix"/>. Shapes drawn during a frame show in that frame's
/// views and are then dropped. While the module's switch is off every call does nothing, so release code may leave
/// its calls in.
/// </summary>
public sealed class Gizmos
{
    private const int CircleSegments = 32;

    private readonly RenderModule module;
    private LineItem[] lines = new LineItem[128];
    private (Vector3 Center, float Radius, Color Color)[] spheres = new (Vector3, float, Color)[16];

    internal Gizmos(RenderModule module) => this.module = module;

    public Color Color { get; set; } = Color.White;

    /// <summary>Applied to every shape's points (row-vector); identity by default. Reset after each frame.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    internal int LineCount { get; private set; }
    internal int SphereCount { get; private set; }
    internal bool HasPending => LineCount > 0 || SphereCount > 0;
    internal ReadOnlySpan<LineItem> Lines => lines.AsSpan(0, LineCount);
    internal ReadOnlySpan<(Vector3 Center, float Radius, Color Color)> Spheres => spheres.AsSpan(0, SphereCount);

    public void DrawLine(Vector3 from, Vector3 to)
    {
        if (!module.GizmosEnabled) return;
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new LineItem(Vector3.Transform(from, Matrix), Vector3.Transform(to, Matrix), Color);
    }

    /// <summary>The twelve edges of the box of <paramref name="size"/> at <paramref name="center"/>.</summary>
    public void DrawWireCube(Vector3 center, Vector3 size)
    {
        if (!module.GizmosEnabled) return;
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        for (var i = 0; i < 8; i++)
        {
            // Each corner joins the corners that differ from it in one axis bit above its own.
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DrawLine(c[i], c[i | bit]);
        }
    }

    /// <summary>Three great circles (in the xy, yz and zx planes) of the sphere.</summary>
    public void DrawWireSphere(Vector3 center, float radius)
    {
        if (!module.GizmosEnabled) return;
        Circle(center, Vector3.UnitX * radius, Vector3.UnitY * radius);
        Circle(center, Vector3.UnitY * radius, Vector3.UnitZ * radius);
        Circle(center, Vector3.UnitZ * radius, Vector3.UnitX * radius);
    }

    /// <summary>A solid, lit sphere.</summary>
    public void DrawSphere(Vector3 center, float radius)
    {
        if (!module.GizmosEnabled) return;
        if (SphereCount == spheres.Length) Array.Resize(ref spheres, spheres.Length * 2);
        var scale = Vector3.TransformNormal(Vector3.UnitX, Matrix).Length();
        spheres[SphereCount++] = (Vector3.Transform(center, Matrix), radius * scale, Color);
    }

    private void Circle(Vector3 center, Vector3 a, Vector3 b)
    {
        var last = center + a;
        for (var i = 1; i <= CircleSegments; i++)
        {
            var t = MathF.Tau * i / CircleSegments;
            var next = center + a * MathF.Cos(t) + b * MathF.Sin(t);
            DrawLine(last, next);
            last = next;
        }
    }

    internal void Clear()
    {
        LineCount = 0;
        SphereCount = 0;
        Color = Color.White;
        Matrix = Matrix4x4.Identity;
    }
}

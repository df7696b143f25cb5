using System.Numerics;
using Engine.Mathematics;
using Engine.Tweening;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite as a flat, unlit, blended quad facing −z in the object's xy plane, sized by the sprite's world size
/// (a 1 × 1 square when there is no sprite), tinted by <see cref="color"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer, IRegistered, IFadeable
{
    public Sprite? sprite;

    public Color color = Color.White;

    public bool flipX;

    public bool flipY;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The tint's alpha (fade tweens drive it).</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Sprite quad to world: size, pivot and flips, then the object's transform.</summary>
    public Matrix4x4 QuadToWorld
    {
        get
        {
            var size = sprite?.WorldSize ?? Vector2.One;
            var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            var offset = new Vector3((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f);
            return Matrix4x4.CreateScale(flipX ? -size.X : size.X, flipY ? -size.Y : size.Y, 1f)
                   * Matrix4x4.CreateTranslation(offset) * Transform.LocalToWorldMatrix;
        }
    }

    public override Bounds WorldBounds => Primitives.Shared(PrimitiveType.Quad).Bounds.Transform(QuadToWorld);

    protected internal override void OnEnabled() => RenderModule.Of(App).SpriteRenderers.Add(this);

    protected internal override void OnDisabled() => RenderModule.Of(App).SpriteRenderers.Remove(this);
}

using Raylib_cs;

namespace Engine.Backend;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Does the GL driver's first-use work ahead of the first frame: the mipmap path, a trilinear textured draw and the
    /// faces of <paramref name="font"/>. A software driver spends most of a first frame's time here, so a shell calls
    /// this while the game boots elsewhere. It draws into the back buffer only, which the next frame clears.
    /// </summary>
    public unsafe void Prepare(Rendering.Font? font)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (font is not null) text.Prepare(font);
        const int size = 8;
        var pixels = stackalloc byte[size * size * 4];
        new Span<byte>(pixels, size * size * 4).Fill(255);
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.DrawTexture(texture, 0, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
    }
}

using Raylib_cs;

namespace Engine.Backend;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Does the GL driver's first-use work ahead of the first frame: a trilinear textured draw and the
    /// faces of <paramref name="font"/>. A software driver spends most of a first frame's time here, so a shell calls
    /// this while the game boots elsewhere. It draws into the back buffer only, which the next frame clears.
    /// </summary>
    public void Prepare(Rendering.Font? font)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (font is not null) text.Prepare(font);
        // Mipmapped like every smooth texture, so the draw takes the same path as the first frame's icons.
        const int size = 8;
        var white = new byte[size * size * 4];
        white.AsSpan().Fill(255);
        var texture = MipChain.Upload(white, size, size, PixelFormat.UncompressedR8G8B8A8, 4);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.DrawTexture(texture, 0, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
    }
}

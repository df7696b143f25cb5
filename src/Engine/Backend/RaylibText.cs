using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using EngineFont = Engine.Rendering.Font;
using RayFont = Raylib_cs.Font;

namespace Engine.Backend;

/// <summary>
/// Rasterises engine fonts (one atlas per face, at a large size, mipmapped and trilinear-filtered so any size stays
/// smooth) and lays text out in its rect: line breaks, optional word wrap at spaces, nine alignments. Glyph
/// advances are cached per face, so measuring and drawing allocate nothing.
/// </summary>
internal sealed class RaylibText : IDisposable
{
    private const int AtlasSize = 96;
    private const float LineHeight = 1.15f;

    /// <summary>
    /// Failed loads are stored as null in both caches, so a bad font is not retried or logged again
    /// on each frame.
    /// </summary>
    private readonly Dictionary<(EngineFont Font, FontStyle Style), Face?> faces = [];
    private readonly Dictionary<string, Face?> byPath = new(StringComparer.Ordinal);

    public void Draw(in OverlayItem item, Letterbox box)
    {
        var text = item.Text is null ? item.Chars.Span : item.Text.AsSpan();
        if (item.Font is null || text.IsEmpty || item.Color.A <= 0f || item.FontSize <= 0f) return;
        var face = FaceFor(item.Font, item.Style);
        if (face is null) return;
        var size = item.FontSize * box.Scale;
        var rect = new Rectangle(box.OffsetX + item.Rect.X * box.Scale, box.OffsetY + (Letterbox.LogicalHeight - item.Rect.YMax) * box.Scale,
            item.Rect.Width * box.Scale, item.Rect.Height * box.Scale);
        var maxWidth = item.Wrap && rect.Width > 0f ? rect.Width : float.PositiveInfinity;

        var lines = 0;
        var widest = 0f;
        for (var pos = 0; NextLine(face, text, ref pos, size, maxWidth, out _, out _, out var lineWidth);)
        {
            lines++;
            widest = MathF.Max(widest, lineWidth);
        }
        if (item.ShrinkToFit && rect.Width > 0f && widest > rect.Width)
        {
            // Every line measured fits once scaled with the widest; wrapped text may then take fewer lines.
            size *= rect.Width / widest;
            lines = 0;
            for (var pos = 0; NextLine(face, text, ref pos, size, maxWidth, out _, out _, out _);) lines++;
        }
        var lineHeight = size * LineHeight * (item.LineSpacing > 0f ? item.LineSpacing : 1f);
        var blockHeight = lines * lineHeight;
        var row = (int)item.Alignment / 3;
        var column = (int)item.Alignment % 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        var color = RaylibRenderer.ToRaylib(item.Color);
        // Without a bold file, bold is faked by drawing the regular face twice, a hair apart.
        var fakeBold = item.Style is FontStyle.Bold or FontStyle.BoldAndItalic && face.IsFallback;
        for (var pos = 0; NextLine(face, text, ref pos, size, maxWidth, out var start, out var end, out var width);)
        {
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            DrawRun(face, text, start, end, new Vector2(x, y), size, color);
            if (fakeBold) DrawRun(face, text, start, end, new Vector2(x + MathF.Max(1f, size / 24f), y), size, color);
            y += lineHeight;
        }
    }

    private static void DrawRun(Face face, ReadOnlySpan<char> text, int start, int end, Vector2 origin, float size, Raylib_cs.Color color)
    {
        var scale = size / face.Font.BaseSize;
        var x = origin.X;
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            if (c != ' ' && c != '\t') Raylib.DrawTextCodepoint(face.Font, c, new Vector2(x, origin.Y), size, color);
            x += face.Advance(c) * scale;
        }
    }

    /// <summary>The next line from <paramref name="pos"/>: [start, end) and its width in pixels; false at the end of the text.</summary>
    private static bool NextLine(Face face, ReadOnlySpan<char> text, ref int pos, float size, float maxWidth, out int start, out int end, out float width)
    {
        start = pos;
        end = pos;
        width = 0f;
        if (pos > text.Length || (pos == text.Length && (pos == 0 || text[pos - 1] != '\n'))) return false;
        var scale = size / face.Font.BaseSize;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var i = pos;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                end = i;
                pos = i + 1;
                if (pos == text.Length) pos = text.Length + 1;
                return true;
            }
            var advance = face.Advance(c) * scale;
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + advance > maxWidth && lastSpace > start)
            {
                end = lastSpace;
                width = widthAtSpace;
                pos = lastSpace + 1;
                return true;
            }
            width += advance;
        }
        end = i;
        pos = text.Length + 1;
        return true;
    }

    private Face? FaceFor(EngineFont font, FontStyle style)
    {
        if (faces.TryGetValue((font, style), out var face)) return face;
        var path = font.PathFor(style);
        var fallback = path is null;
        face = Load(path ?? font.RegularPath, fallback);
        faces[(font, style)] = face;
        return face;
    }

    private Face? Load(string path, bool fallback)
    {
        var key = path + (fallback ? "|fallback" : "");
        if (byPath.TryGetValue(key, out var face)) return face;
        face = null;
        if (!File.Exists(path))
        {
            Log.Error($"the font file '{path}' does not exist: ship the TTF under assets/fonts");
        }
        else if (Rasterise(path) is { } font)
        {
            // A file the rasteriser cannot read comes back as the library's own default font, which is not ours to
            // change or unload.
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                Log.Error($"the font '{path}' could not be loaded: is it a TrueType file?");
            }
            else
            {
                font.Texture = WithMipmaps(font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                face = new Face(font, fallback);
            }
        }
        byPath[key] = face;
        return face;
    }

    // The file is read here once, through the same checked open as every outside file, and checked again in memory:
    // the rasteriser trusts what it is given, and the file on disk may have changed since the font was made. In
    // native memory, as a face is most of a megabyte read once and dropped.
    private static unsafe RayFont? Rasterise(string path)
    {
        byte* bytes = null;
        try
        {
            using var file = Storage.OutsideFile.Open(path);
            if (file.Length > FontFile.MaxFileBytes) throw new IOException($"it is {file.Length} bytes, more than a font may hold ({FontFile.MaxFileBytes})");
            bytes = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(1L, file.Length));
            var data = new Span<byte>(bytes, (int)file.Length);
            data = data[..file.Read(data, 0)];
            if (FontFile.Problem(data) is { } problem) throw new InvalidDataException(problem);
            var codepoints = Codepoints();
            var type = System.Text.Encoding.ASCII.GetBytes(Path.GetExtension(path).ToLowerInvariant() + "\0");
            fixed (byte* typeName = type)
            fixed (int* points = codepoints)
                return Raylib.LoadFontFromMemory((sbyte*)typeName, bytes, data.Length, AtlasSize, points, codepoints.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"the font '{path}' could not be loaded: {e.Message}");
            return null;
        }
        finally
        {
            if (bytes is not null) System.Runtime.InteropServices.NativeMemory.Free(bytes);
        }
    }

    // The atlas comes back from the GPU once and goes up again with levels made on the CPU (see MipChain).
    private static unsafe Texture2D WithMipmaps(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            var channels = image.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8 => 3,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (channels == 0 || image.Data == null)
            {
                Raylib.GenTextureMipmaps(ref atlas);
                return atlas;
            }
            var level0 = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels);
            var mipped = MipChain.Upload(level0, image.Width, image.Height, image.Format, channels);
            if (mipped.Id == 0)
            {
                Raylib.GenTextureMipmaps(ref atlas);
                return atlas;
            }
            Raylib.UnloadTexture(atlas);
            return mipped;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // Codepoints from 0x2800 up would fall outside the advance table and be measured with the
        // unknown width.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return [.. list];
    }

    /// <summary>Rasterises the faces of <paramref name="font"/> text uses most and draws a glyph of each, ahead of need.</summary>
    public void Prepare(EngineFont font)
    {
        foreach (var style in (ReadOnlySpan<FontStyle>)[FontStyle.Normal, FontStyle.Bold])
            if (FaceFor(font, style) is { } face)
                Raylib.DrawTextEx(face.Font, "A", Vector2.Zero, 8f, 0f, Color.White);
    }

    public void Dispose()
    {
        // Walks byPath because several font and style keys can share one Face, which must be
        // unloaded only once.
        foreach (var face in byPath.Values)
            if (face is not null) Raylib.UnloadFont(face.Font);
        byPath.Clear();
        faces.Clear();
    }

    /// <summary>One rasterised face and its advances, indexed by UTF-16 code unit.</summary>
    private sealed unsafe class Face
    {
        private readonly float[] advances = new float[0x2800];

        public Face(RayFont font, bool isFallback)
        {
            Font = font;
            IsFallback = isFallback;
            var unknown = -1f;
            for (var g = 0; g < font.GlyphCount; g++)
            {
                var glyph = font.Glyphs[g];
                // A glyph without an advance takes its atlas rectangle's width instead.
                var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width;
                if (glyph.Value >= 0 && glyph.Value < advances.Length) advances[glyph.Value] = advance;
                if (glyph.Value == '?') unknown = advance;
            }
            // Characters without a stored advance use the width of '?', or half the base size when
            // that is missing too.
            Unknown = unknown > 0f ? unknown : font.BaseSize * 0.5f;
        }

        public RayFont Font { get; }

        public bool IsFallback { get; }

        private float Unknown { get; }

        public float Advance(char c)
        {
            if (c == '\t') return advances[' '] * 4f;
            var a = c < advances.Length ? advances[c] : 0f;
            return a > 0f ? a : Unknown;
        }
    }
}

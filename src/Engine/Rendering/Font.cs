namespace Engine.Rendering;

/// <summary>The face of a text: regular, bold, italic or both.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>Where text sits in its rect: a row (upper, middle, lower) and a column (left, centre, right).</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A TrueType font family the backend rasterises on first use: one file per style. A style without its own file
/// falls back to the regular face (bold is then drawn emboldened). The engine holds only paths; glyphs live in the
/// backend, which also measures and lays out text.
/// </summary>
public sealed class Font
{
    public Font(string regularPath, string? boldPath = null, string? italicPath = null, string? boldItalicPath = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(regularPath);
        RegularPath = regularPath;
        BoldPath = boldPath;
        ItalicPath = italicPath;
        BoldItalicPath = boldItalicPath;
        Name = Path.GetFileNameWithoutExtension(regularPath);
    }

    /// <summary>
    /// The font at <paramref name="regularPath"/> with the style files found beside it by the usual suffixes
    /// ("-Bold", "-Italic" or "-Oblique", "-BoldItalic" or "-BoldOblique"); a file of them that is no usable font
    /// throws an <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static Font Load(string regularPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(regularPath);
        if (!File.Exists(regularPath)) throw new FileNotFoundException($"No font file at '{regularPath}': ship the TTF in assets/fonts.", regularPath);
        var folder = Path.GetDirectoryName(regularPath) ?? "";
        var stem = Path.GetFileNameWithoutExtension(regularPath);
        var ext = Path.GetExtension(regularPath);
        string? Find(params string[] suffixes)
        {
            foreach (var s in suffixes)
            {
                var p = Path.Combine(folder, stem + s + ext);
                if (File.Exists(p)) return p;
            }
            return null;
        }
        var font = new Font(regularPath, Find("-Bold"), Find("-Italic", "-Oblique"), Find("-BoldItalic", "-BoldOblique"));
        foreach (var path in (ReadOnlySpan<string?>)[font.RegularPath, font.BoldPath, font.ItalicPath, font.BoldItalicPath])
            if (path is not null) FontFile.Check(path);
        return font;
    }

    public string Name { get; set; }

    public string RegularPath { get; }
    public string? BoldPath { get; }
    public string? ItalicPath { get; }
    public string? BoldItalicPath { get; }

    /// <summary>The file for a style, or null when the style falls back to the regular face.</summary>
    public string? PathFor(FontStyle style) => style switch
    {
        FontStyle.Bold => BoldPath,
        FontStyle.Italic => ItalicPath,
        FontStyle.BoldAndItalic => BoldItalicPath ?? BoldPath,
        _ => RegularPath,
    };

    public override string ToString() => $"{Name} (Font)";
}

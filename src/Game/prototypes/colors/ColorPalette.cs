using Engine.Scenes;

/// <summary>A list of palette entries for <see cref="ColorController"/>; it needs at least one.</summary>
public class ColorPalette : DataAsset
{
    public List<ColorBP> colors = [];

    // A palette is first read as its world level builds: an empty one failed that build and every frame after while
    // the game played on.
    protected override void OnLoaded()
    {
        if (colors.Count == 0) throw new ArgumentException("no colour; a palette needs at least one entry", nameof(colors));
    }

    /// <summary>A copy whose entries are copies too, so shuffling or editing it leaves this asset alone.</summary>
    public ColorPalette Copy()
    {
        var copy = new ColorPalette();
        foreach (var entry in colors) copy.colors.Add(entry.Copy());
        return copy;
    }

    /// <summary>An authoring fix-up: sets every alpha to 255 (as the tool it comes from does, not 1).</summary>
    public void FixColorAlpha()
    {
        foreach (var entry in colors)
        {
            entry.blockColor = entry.blockColor.WithAlpha(255f);
            entry.TopColor = entry.TopColor.WithAlpha(255f);
            entry.BottomColor = entry.BottomColor.WithAlpha(255f);
        }
    }
}

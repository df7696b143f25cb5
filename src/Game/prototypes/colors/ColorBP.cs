using Engine.Mathematics;

/// <summary>One palette entry: a block colour and the background gradient's top and bottom colours.</summary>
public class ColorBP
{
    public Color blockColor;
    public Color TopColor;
    public Color BottomColor;

    public ColorBP()
    {
    }

    public ColorBP(Color blockColor, Color topColor, Color bottomColor)
    {
        this.blockColor = blockColor;
        TopColor = topColor;
        BottomColor = bottomColor;
    }

    public ColorBP Copy() => new(blockColor, TopColor, BottomColor);
}

namespace Engine.UI;

/// <summary>How an image fills its rect.</summary>
public enum ImageType
{
    /// <summary>The whole sprite (or shape) stretched over the rect.</summary>
    Simple,

    /// <summary>Only the <see cref="Image.FillAmount"/> part, cut horizontally from the fill origin.</summary>
    Filled,
}

/// <summary>The side a filled image grows from.</summary>
public enum FillOrigin
{
    Left,
    Right,
}

/// <summary>What an image without a sprite draws: flat art in its colour.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>An ellipse filling the rect (a circle when the rect is square).</summary>
    Circle,
}

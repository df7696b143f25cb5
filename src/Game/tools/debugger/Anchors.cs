/// <summary>
/// The nine points of a parent rect that overlay readouts are anchored at, row by row from the top: x is 0, 0.5 or 1
/// by column (value modulo 3), y is 1, 0.5 or 0 by row (value divided by 3). Any other value means (0, 0).
/// </summary>
public enum Anchors
{
    TopLeft = 0,
    TopMid = 1,
    TopRight = 2,
    MidLeft = 3,
    Middle = 4,
    MidRight = 5,
    BottomLeft = 6,
    BottomMid = 7,
    BottomRight = 8,
}

/// <summary>The kind of a lens: x2 up to x100 spawn balls, min4 down to min100 remove them.</summary>
public enum MultiplierType
{
    x2 = 0,
    x4 = 1,
    x10 = 2,
    x20 = 3,
    x40 = 4,
    x100 = 5,
    min4 = 6,
    min10 = 7,
    min20 = 8,
    min30 = 9,
    min40 = 10,
    min50 = 11,
    min100 = 12,
}

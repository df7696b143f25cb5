/// <summary>
/// The pools. The value keys the queues and the index of the pool entry made in advance; the name, as text, picks
/// the entry to make a new object from when a queue has run dry.
/// </summary>
public enum PoolID
{
    Currency = 0,
    CurrencyDropElement = 1,
    CurrencyText = 2,
    Ball = 3,
    BallExplode = 4,
    Multifx = 5,

    // The prototype demo levels' pools (rock check, colour-map generator); made on demand, none in advance.
    Rock = 6,
    Block = 7,
    Pillar = 8,
}

/// <summary>Which child model a dropped currency element shows; the value is the model's index.</summary>
public enum CurrencyDropElement
{
    Dollar = 0,
    Diamond = 1,
    Coin = 2,
}

using System.Globalization;

namespace Qorvanel.Utility;

/// <summary>
/// The invariant text of small whole numbers, each made once, so readouts that change every frame allocate nothing
/// once warm. Other values are formatted afresh as floats.
/// </summary>
internal static class WholeNumberTexts
{
    private const int Count = 1000;

    // Immutable strings filled on first use; a race only makes an equal string twice.
    private static readonly string?[] Cache = new string?[Count];

    /// <summary>The same text as <c>value.ToString(CultureInfo.InvariantCulture)</c>.</summary>
    public static string Of(float value)
    {
        if (!float.IsNegative(value) && value < Count && value == MathF.Floor(value))
        {
            var i = (int)value;
            return Cache[i] ??= i.ToString(CultureInfo.InvariantCulture);
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }
}

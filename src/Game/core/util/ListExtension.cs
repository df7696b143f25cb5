using Qorvanel.Managers;

namespace Qorvanel.Extensions;

public static class ListExtension
{
    /// <summary>
    /// Fisher–Yates in place, from the last position down, drawing from the shared random source: a list of n ≥ 2
    /// elements costs n − 1 draws, the first for the last position; shorter lists draw nothing.
    /// </summary>
    public static List<T> Shuffle<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        if (n <= 1) return list;
        var random = GameServices.Random;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n--;
            list.Swap(n, k);
        }
        return list;
    }

    /// <summary>Exchanges two elements; an index out of range fails before anything is written.</summary>
    public static void Swap<T>(this List<T> list, int indexA, int indexB)
    {
        ArgumentNullException.ThrowIfNull(list);
        var a = list[indexA];
        var b = list[indexB];
        list[indexA] = b;
        list[indexB] = a;
    }

    /// <summary>Removes the first element equal to <paramref name="objToRemove"/>, if any, and returns <paramref name="objToRemove"/>.</summary>
    public static T Wz_Remove<T>(this List<T> list, T objToRemove)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Remove(objToRemove);
        return objToRemove;
    }
}

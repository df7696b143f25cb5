namespace Qorvanel.Data;

/// <summary>One authored key-and-value record of a registry table. Disposing it releases nothing.</summary>
public class DictionaryData<T> : IDisposable
{
    /// <summary>The lookup key; compared ordinally and case-sensitively. Null is refused when the registry fills.</summary>
    public string? key;

    /// <summary>The asset; may be null.</summary>
    public T? value;

    public DictionaryData()
    {
    }

    public DictionaryData(string? key, T? value)
    {
        this.key = key;
        this.value = value;
    }

    public void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>The string preferences of the registry; an id names the entry whose <c>PrefName</c> is its name.</summary>
public enum PrefStringID
{
    string1 = 0,
}

/// <summary>The int preferences of the registry.</summary>
public enum PrefIntID
{
    int1 = 0,
}

/// <summary>The float preferences of the registry.</summary>
public enum PrefFloatID
{
    float1 = 0,
}

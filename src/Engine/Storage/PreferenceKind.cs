namespace Engine.Storage;

/// <summary>The kind a preference is stored as. A key holds one kind at a time.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    String,
}

namespace Engine.Scenes;

/// <summary>Lets a data file set this non-public field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute;

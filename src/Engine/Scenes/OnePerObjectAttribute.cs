namespace Engine.Scenes;

/// <summary>
/// A component an object holds at most one of (a body, a controller that owns its object's joints): a scene or
/// template file that gives a second fails its load naming the file and object, since the two would fight over it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class OnePerObjectAttribute : Attribute;

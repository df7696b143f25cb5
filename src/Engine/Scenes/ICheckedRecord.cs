namespace Engine.Scenes;

/// <summary>
/// A plain record that checks its bound values as a whole once its fields are set from a data file (a call's method
/// against its target). An <see cref="ArgumentException"/> fails the load, its parameter name being the field.
/// </summary>
internal interface ICheckedRecord
{
    void CheckBound();
}

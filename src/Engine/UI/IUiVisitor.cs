namespace Engine.UI;

/// <summary>Receives the graphics of a canvas in draw order; a struct so the walk allocates nothing.</summary>
internal interface IUiVisitor
{
    void Visit(Graphic graphic, in UiGroupState state);
}

namespace Quorrel.Engine.Rendering;

/// <summary>A canvas that draws on top of the world; layers draw in ascending sort order.</summary>
public interface IUiLayer
{
    int SortOrder { get; }
    bool IsVisible { get; }
    void EmitUi(DrawList list);
}

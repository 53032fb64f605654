namespace Throng.Engine.Rendering;

/// <summary>Something a <see cref="RenderList{T}"/> holds; it remembers its slot so removal is O(1).</summary>
internal interface IRenderListMember
{
    int RenderListIndex { get; set; }
}

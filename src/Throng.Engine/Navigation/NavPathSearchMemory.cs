using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>Where one search keeps its state: pointers into arrays that a <see cref="NavPathSearchPool"/> pins and owns.</summary>
internal unsafe struct NavPathSearchMemory
{
    public float* Cost;
    public int* Parent;
    public int* ParentLink;
    public NavSearchFunnel* Funnel;
    public int* Stamp;
    public bool* Closed;
    public int* Corridor;
    public Vector2* Lefts;
    public Vector2* Rights;
    public Vector2* Corners;
    public int* HeapItems;
    public float* HeapKeys;
    public int* HeapSlots;
}

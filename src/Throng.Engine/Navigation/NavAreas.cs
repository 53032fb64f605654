namespace Throng.Engine.Navigation;

/// <summary>Area indices and masks; an area index a is selected by bit (1 &lt;&lt; a) of a mask.</summary>
public static class NavAreas
{
    public const int Walkable = 0;
    public const int WalkableMask = 1 << Walkable;
    public const int AllAreas = -1;

    public static bool InMask(int area, int areaMask) => ((1 << area) & areaMask) != 0;
}

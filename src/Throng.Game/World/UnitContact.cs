namespace Throng.Game.World;

/// <summary>One contact as the test job notes it: the touched unit by its place in query order, and what pressed it.</summary>
internal readonly struct UnitContact
{
    public readonly int Unit;
    public readonly CollisionResult Result;

    public UnitContact(int unit, CollisionResult result)
    {
        Unit = unit;
        Result = result;
    }
}

namespace Throng.Game.World;

/// <summary>
/// What a scan of the recruitment grid does with each unit it finds, and the unit's place among
/// the band's sorted units. PERF: a struct type argument, so the scan is compiled once per
/// visitor with the visit inlined, and no delegate or closure is made per query.
/// </summary>
internal interface IGridVisitor
{
    void Visit(in GridUnit unit, int place);
}

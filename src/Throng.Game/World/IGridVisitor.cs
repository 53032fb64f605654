namespace Throng.Game.World;

/// <summary>
/// What a scan of the recruitment grid does with each unit it finds. PERF: a struct type
/// argument, so the scan is compiled once per visitor with the visit inlined, and no delegate
/// or closure is made per query.
/// </summary>
internal interface IGridVisitor
{
    void Visit(in GridUnit unit);
}

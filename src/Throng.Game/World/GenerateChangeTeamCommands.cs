using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Adds this frame's winning pressure to every unit one band touched and decides its team
/// changes. Pressure never decays and is one number for all teams, so what one crowd gathered
/// counts towards a later change to another. The new pressure is only noted here: the last band
/// to finish writes it.
/// </summary>
internal unsafe struct GenerateChangeTeamCommands
{
    public RecruitmentFrame Frame;
    public float Time;
    public float DeltaTime;

    public void Execute(GridBand band)
    {
        var sums = band.Sums.GetUnsafePtr();
        var sorted = band.Sorted;
        var best = band.Best;
        var touched = band.Touched;
        for (var i = 0; i < touched.Length; i++)
        {
            var unit = touched[i];
            new Span<int>(sums + (unit * CollisionSystem.TeamSlots), CollisionSystem.TeamSlots).Clear();
            var result = best[i].Value;
            var flat = sorted[unit].FlatIndex;
            var chunk = Frame.Chunks[Frame.ChunkOf(flat)];
            var at = chunk.Recruits + (flat - chunk.First);
            var recruit = *at;
            recruit.Force += DeltaTime * result.Force;
            if (recruit.Force > CollisionSystem.ChangeTeamForce)
            {
                recruit.Force = 0f;
                recruit.LockedToTime = Time + CollisionSystem.LockSeconds;
                band.Changes.Add(new KeyValuePair<int, ChangeTeam>(flat, new ChangeTeam(best[i].Key, result.ToTeam)));
            }

            band.Pressures.Add(new KeyValuePair<nint, RecruitComponent>((nint)at, recruit));
        }
    }
}

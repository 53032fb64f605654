using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// The single-threaded end of the chain in one job: the selection of each touched unit's
/// winner, the pressure and team changes, and the commands that carry them into the next frame,
/// in that order.
/// </summary>
/// <remarks>
/// PERF: one job instead of three in a row, since none of them has work enough to spread: two
/// hand-offs fewer, a few per cent of the frame at 5,000 units (four alternating runs, median
/// of 3,000 frames each: 304-362 µs against 321-361 µs), within the machine's noise but never worse.
/// </remarks>
internal struct DecideRecruitment : IJob
{
    public SelectBestResult Select;
    public GenerateChangeTeamCommands Generate;
    public ApplyChanges Apply;

    public void Execute()
    {
        Select.Execute();
        Generate.Execute();
        Apply.Execute();
    }
}

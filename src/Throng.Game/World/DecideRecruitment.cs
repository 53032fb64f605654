using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// The end of the frame's recruitment, run by whichever band finishes last: the touched units'
/// new pressure written, the bands' team changes put back into query order and
/// their used-up bullets into bullet order, so the next frame starts the same however the
/// bands were cut and whichever thread ran them, and then the commands that carry them into it.
/// </summary>
internal unsafe struct DecideRecruitment
{
    public RecruitmentFrame Frame;
    public NativeQueue<Throng.Engine.Entities.Entity> WaitDestroy;
    public NativeQueue<ChangeTeam> WaitChangeTeam;
    public ApplyChanges Apply;

    public void Execute()
    {
        var units = Frame.ChangeUnits;
        var changes = Frame.Changes;
        var used = Frame.UsedBullets;
        units.Clear();
        changes.Clear();
        used.Clear();
        for (var b = 0; b < Frame.Bands.Length; b++)
        {
            var band = Frame.Bands[b];
            for (var i = 0; i < band.Pressures.Length; i++)
            {
                var pressure = band.Pressures[i];
                *(RecruitComponent*)pressure.Key = pressure.Value;
            }

            for (var i = 0; i < band.Changes.Length; i++)
            {
                var change = band.Changes[i];
                units.Add(change.Key);
                changes.Add(change.Value);
            }

            for (var i = 0; i < band.UsedBullets.Length; i++)
            {
                used.Add(band.UsedBullets[i]);
            }
        }

        // A unit changes team at most once a frame, so the keys are distinct and the sort's
        // lack of stability cannot show.
        units.AsSpan().Sort(changes.AsSpan());
        used.AsSpan().Sort();
        for (var i = 0; i < changes.Length; i++)
        {
            WaitChangeTeam.Enqueue(changes[i]);
        }

        for (var i = 0; i < used.Length; i++)
        {
            WaitDestroy.Enqueue(Frame.Bullets[(int)(used[i] >> 32)].Entity);
        }

        Apply.Execute();
    }
}

/*
 * Judges what the game draws by counting pixels of known colours in saved pictures of real window
 * runs. The tests take their runs from the shared WorldPictures fixture, which starts a run when
 * it is first asked for, so test order does not matter. A material's colour is turned into the
 * colour to look for by LitColor.TopFace with that run's own sun direction, and the count is held
 * against a wide margin. The draw call test reads the run's render report instead of its picture.
 */
using System.Numerics;
using Throng.Engine.Desktop;
using Throng.Game.World;

namespace Throng.Desktop.Tests;

/// <summary>
/// A run plays the game inside the test process and ends with StaticState.ResetAll, so it must not
/// overlap another; xunit runs the classes of one collection one after another.
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class WorldPictureTests(WorldPictures pictures) : IClassFixture<WorldPictures>
{
    // A figure's head top is a few pixels across from up there; dozens of figures make hundreds.
    private const int ManyPixels = 300;
    /// <summary>
    /// Ceiling for a colour that should be absent: a few chance matches pass, 20 or more fail.
    /// </summary>
    private const int StrayPixels = 20;

    /// <summary>
    /// Must match the cap of the skin WorldRun loads for the leader. If that skin's colour changes,
    /// the leader test fails and the test without a leader passes while proving nothing.
    /// </summary>
    private static readonly Color _cap = Parse("#C8102E");

    [WindowFact]
    public void TheTownIsDrawnInItsOwnColoursAndThePictureIsNotOneFlatColour()
    {
        var run = pictures.GreyOnly;
        var town = new TownMaterials();

        Assert.Equal(1280, run.Picture.Width);
        Assert.Equal(720, run.Picture.Height);
        // The picture has 921,600 pixels, so the commonest colour must cover fewer than 691,200.
        Assert.True(run.Picture.MostCommonShare() < 0.75, $"one colour covers {run.Picture.MostCommonShare():P0} of the picture");
        Assert.All(
            new[] { ("street", town.Ground.color), ("plaza", town.Plaza.color), ("roof", town.House.color) },
            surface => Assert.True(
                run.Picture.Count(LitColor.TopFace(surface.Item2, run.SunDirection)) > ManyPixels * 5,
                $"too little {surface.Item1}: {run.Picture.Count(LitColor.TopFace(surface.Item2, run.SunDirection))} pixels"));
    }

    [WindowFact]
    public void GreyFiguresShowAndNoTeamColourOrLeaderShowsWithoutATeam()
    {
        var run = pictures.GreyOnly;

        Assert.True(CountOf(run, TeamsContent.Pack.Neutral) > ManyPixels, $"grey figures: {CountOf(run, TeamsContent.Pack.Neutral)} pixels");
        Assert.True(CountOf(run, WorldRun.TeamColor) < StrayPixels, $"team colour without a team: {CountOf(run, WorldRun.TeamColor)} pixels");
        Assert.True(CountOf(run, _cap) < StrayPixels, $"cap colour without a leader: {CountOf(run, _cap)} pixels");
    }

    [WindowFact]
    public void ATeamsFiguresShowInItsColourAndItsLeaderWearsItsSkin()
    {
        var run = pictures.WithTeam;

        Assert.True(CountOf(run, TeamsContent.Pack.Neutral) > ManyPixels, $"grey figures: {CountOf(run, TeamsContent.Pack.Neutral)} pixels");
        Assert.True(CountOf(run, WorldRun.TeamColor) > ManyPixels, $"team figures: {CountOf(run, WorldRun.TeamColor)} pixels");
        // There is one leader and so one cap: the bar is 40 pixels, well under the 300 asked of a
        // group but twice the stray limit.
        Assert.True(CountOf(run, _cap) > StrayPixels * 2, $"the leader's cap: {CountOf(run, _cap)} pixels");
    }

    [WindowFact]
    public void TheWorldIsNotMirroredGreyFiguresStandLeftOfThePlazaAndTheTeamRight()
    {
        // Thirty figures stand in 5 columns 0.7 apart, so grey spans x -5 to -2.2 from the plaza
        // and the team 2 to 4.8. Neither grid crosses the middle.
        var run = pictures.WithTeam;
        var half = run.Picture.Width / 2;
        var grey = LitColor.TopFace(TeamsContent.Pack.Neutral, run.SunDirection);
        var team = LitColor.TopFace(WorldRun.TeamColor, run.SunDirection);

        // Both comparisons are strict, so a colour missing from both halves fails too: 0 is not
        // more than 0.
        Assert.True(run.Picture.CountInColumns(grey, 0, half) > 10 * run.Picture.CountInColumns(grey, half, run.Picture.Width), "grey figures are not on the left");
        Assert.True(run.Picture.CountInColumns(team, half, run.Picture.Width) > 10 * run.Picture.CountInColumns(team, 0, half), "the team is not on the right");
    }

    [WindowFact]
    public void HousesStandSolidByDefaultAndTheGlobalHouseValuesClipThem()
    {
        var roof = new TownMaterials().House.color;
        var solid = pictures.GreyOnly;
        var clipped = pictures.ClippedHouses;

        // The control: missing roofs below mean something only if the same view shows over 1500
        // roof pixels unclipped.
        Assert.True(solid.Picture.Count(LitColor.TopFace(roof, solid.SunDirection)) > ManyPixels * 5, "no roofs with the default house values");
        Assert.True(clipped.Picture.Count(LitColor.TopFace(roof, clipped.SunDirection)) < StrayPixels, "roofs remain with every house clipped");
        Assert.True(CountOf(clipped, TeamsContent.Pack.Neutral) > ManyPixels, "clipping houses lost the figures");
    }

    [WindowFact]
    public void DrawCallsStayTheSameWithTenTimesTheFiguresAndSteadyFramesAllocateNothing()
    {
        var few = pictures.WithTeam.Render;
        var many = pictures.Crowded.Render;

        // Two groups give 60 units here and 600 in the crowded run; the leader is not counted.
        // Without these checks, equal draw calls could just mean equal crowds.
        Assert.Equal(WorldPictures.FiguresPerGroup * 2, few["units"]!.GetValue<int>());
        Assert.Equal(WorldPictures.FiguresPerGroup * 20, many["units"]!.GetValue<int>());
        Assert.Equal(few["drawCalls"]!.GetValue<int>(), many["drawCalls"]!.GetValue<int>());
        Assert.Equal(0, many["allocatedBytesPerFrame"]!.GetValue<long>());
    }

    private static int CountOf(WorldRun run, Color albedo) => run.Picture.Count(LitColor.TopFace(albedo, run.SunDirection));

    /// <summary>
    /// A bad colour string throws rather than letting the tests count some default colour.
    /// </summary>
    private static Color Parse(string html) => Color.TryParseHtml(html, out var color) ? color : throw new ArgumentException(html);
}

using Throng.Game.Combat.Bullets;
using Throng.Game.Core;
using Throng.Game.Launch;
using EntityWorld = Throng.Engine.Entities.World;

namespace Throng.Game.Tests.Match;

/// <summary>Once a match is under way and has fired, crowds forming and bullets cycling make no entity chunk.</summary>
public sealed class MatchChunkReserveTests : CleanStateTest
{
    [Fact]
    public void ABotsOnlyMatchMakesNoChunkOnceUnderWay()
    {
        using var session = GameSession.Open(
            new LaunchOptions { DataDir = Folder.File("reserve"), BotsOnly = true, Seed = 7, WorldUnits = 2000, MatchSeconds = 600, ServicesUnavailable = true },
            new StringWriter());
        Assert.Equal(ExitCodes.Ok, session.ExitCode);
        for (var frame = 0; App.GetModule<IMatchController>() is not { IsMatchActive: true }; frame++)
        {
            Assert.True(frame < 600, "the match did not begin");
            session.RunFrames(1);
        }

        // A bullet converts when it first starts, the frame after its first shot, and that is
        // when the bullets' chunks are made.
        for (var frame = 0; Bullet.Launched == 0; frame++)
        {
            Assert.True(frame < 600, "no bot fired");
            session.RunFrames(1);
        }

        session.RunFrames(2);

        var manager = EntityWorld.Default!.EntityManager;
        var made = manager.CreatedChunkCount;
        var freed = manager.FreedChunkCount;
        var launched = Bullet.Launched;

        session.RunFrames(1500);

        Assert.True(App.GetModule<IMatchController>() is { IsMatchActive: true }, "the match ended inside the frames watched");
        Assert.True(manager.FreedChunkCount > freed, "no chunk emptied: units and bullets did not move between groups");
        Assert.True(Bullet.Launched > launched, "no bullet was fired in the frames watched");
        Assert.Equal(made, manager.CreatedChunkCount);
    }
}

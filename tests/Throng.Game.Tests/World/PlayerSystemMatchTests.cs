using Throng.Game.Progress;

namespace Throng.Game.Tests.World;

public sealed class PlayerSystemMatchTests : PlayerSystemTestBase
{
    public PlayerSystemMatchTests()
        : base(teams: 6)
    {
        GetOrPush.SelectSkin = "Robot";
    }

    [Fact]
    public void A_running_match_of_six_roaming_leaders_allocates_nothing_per_frame()
    {
        Services.AdsBonusUnitCount = 5;
        BeginMatch();
        Players.SpawnPlayers();
        Host.RunFrames(FrameRate * 2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(FrameRate * 2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(Players.GetPlayers(), leader => Assert.True(((Throng.Game.World.Player3D_navMesh)leader).HasBegun));
    }
}

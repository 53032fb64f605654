using Throng.Engine.Rendering;
using Throng.Game.Combat;
using Throng.Game.Combat.Bots;
using Throng.Game.Progress;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class PlayerSystemMatchTests : PlayerSystemTestBase
{
    public PlayerSystemMatchTests()
        : base(teams: 6)
    {
        GetOrPush.SelectSkin = "Robot";
    }

    [Fact]
    public void A_running_match_of_six_bot_leaders_allocates_nothing_per_frame()
    {
        Services.AdsBonusUnitCount = 5;
        BeginMatch();
        Players.SpawnPlayers();
        Host.RunFrames(FrameRate * 2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(FrameRate * 2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(Players.GetPlayers(), leader => Assert.True(((Player3D_navMesh)leader).HasBegun));
    }

    [Fact]
    public void Without_a_stick_logic_the_human_is_steered_by_a_bot_brain_and_marked_as_the_main_player()
    {
        BeginMatch();
        Players.SpawnPlayers();

        Assert.All(Players.Inputs, input => Assert.IsType<BotLogic2>(input));
        foreach (var leader in Players.GetPlayers())
        {
            var body = leader.transform.gameObject.GetComponentInChildren<Renderer>()!;
            Assert.Equal(leader.TeamIndex != Players.PlayerIndex, body.allowOcclusionWhenDynamic);
        }
    }

    [Fact]
    public void The_bots_name_pool_is_128_consecutive_lines_of_the_list_from_a_random_start()
    {
        var lines = Resources.Load<TextAsset>(PlayerSystem.NicknamesResource)!.text.Split('\n');
        var pool = Players.NickNames;

        Assert.Equal(PlayerSystem.NicknamePoolSize, pool.Count);
        var start = Array.IndexOf(lines, pool[0]);
        Assert.Equal(Enumerable.Range(start, pool.Count).Select(i => lines[i % lines.Length]), pool);
    }
}

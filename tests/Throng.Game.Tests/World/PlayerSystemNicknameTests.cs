/*
 * Checks how teams are named when the pool is barely large enough and badly typed. The constructor
 * replaces the name list before the player system loads it, and the tests then spawn players and
 * read the names from Teams and PlayerTeam. Random is seeded before a spawn where the outcome must
 * vary or repeat.
 */
using Throng.Engine.Rendering;
using Throng.Game.Combat;
using Throng.Game.Combat.Bots;
using Throng.Game.Core;
using Throng.Game.Progress;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class PlayerSystemNicknameTests : PlayerSystemTestBase
{
    // Six names for five bots, one of them the human's and one typed with a carriage return.
    public PlayerSystemNicknameTests()
        : base(teams: 6, nicknames: "Alder\r\nBirch\nMira\nCedar  \nDaphne\nElm\nFir")
    {
        // The human's name is also a line of the pool, so six of its seven names are left for the
        // five bots.
        GetOrPush.UserName = "Mira";
        GetOrPush.SelectSkin = "Knight";
    }

    [Fact]
    public void Bots_draw_distinct_names_from_the_pool_without_its_stray_line_ends()
    {
        BeginMatch();
        for (var seed = 0; seed < 20; seed++)
        {
            Random.InitState(seed);
            Players.SpawnPlayers();
            var bots = Teams.Where((_, i) => i != Players.PlayerIndex).Select(t => t.Name!).ToArray();

            Assert.Equal(5, bots.Distinct().Count());
            // The names are compared exactly, so a carriage return left on Alder or spaces left
            // after Cedar would fail.
            Assert.All(bots, name => Assert.Contains(name, new[] { "Alder", "Birch", "Cedar", "Daphne", "Elm", "Fir" }));
            Assert.Equal("Mira", Players.PlayerTeam);
            // Disabling clears the spawned players, so the next seed starts afresh.
            Players.SetEnable(false);
        }
    }

    [Fact]
    public void In_a_match_of_bots_a_random_bot_is_the_main_player_with_the_camera()
    {
        Players._onlyBots = true;
        BeginMatch();
        Players.SpawnPlayers();

        Assert.All(Players.Inputs, input => Assert.IsType<BotLogic2>(input));
        var main = Players.GetPlayer((byte)Players.PlayerIndex)!;
        Assert.Same(main.transform, Follow.Follow);
        Assert.Equal(main.TeamName, Players.PlayerTeam);
        Assert.Equal(6, Teams.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void A_player_without_a_name_plays_under_a_kept_user_name_drawn_from_no_random_number_of_the_match()
    {
        GetOrPush.UserName = "";
        BeginMatch();
        Random.InitState(4);
        Players.SpawnPlayers();
        var named = Players.PlayerTeam!;
        // The next number drawn shows how far the spawn moved the random sequence. The first spawn
        // has to make up a name and the second finds it stored, so equal values prove that making
        // it up took nothing from the sequence.
        var nextDraw = Random.value;
        Players.SetEnable(false);

        BeginMatch();
        Random.InitState(4);
        Players.SpawnPlayers();

        Assert.Matches("^user_[0-9]{1,5}$", named);
        Assert.Equal(named, GetOrPush.UserName);
        Assert.Equal(named, Players.PlayerTeam);
        Assert.Equal(nextDraw, Random.value);
    }
}

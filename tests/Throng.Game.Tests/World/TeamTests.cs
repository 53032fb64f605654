/*
 * Pins down small value rules of the team types: how a Team compares, hashes and trims its name,
 * what a collider keeps of its radius, and when a team tag matches.
 */
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class TeamTests
{
    [Fact]
    public void TeamsAreEqualOnlyToThemselvesWhileTheHashFollowsTheName()
    {
        var first = new Team("Reds", Color.red, Color.red);
        var namesake = new Team("Reds", Color.blue, Color.blue);
        // Taken before the rename, because the hash is computed from the current name and changes
        // with it; a team used as a hash key would be lost after UpdateName.
        var before = first.GetHashCode();

        Assert.NotEqual(first, namesake);
        Assert.Equal(first.GetHashCode(), namesake.GetHashCode());

        first.UpdateName("Blues");
        Assert.Equal(first, first);
        Assert.NotEqual(before, first.GetHashCode());
        Assert.Equal(0, new Team(null, Color.red, Color.red).GetHashCode());
    }

    [Theory]
    [InlineData(" Nick\r", " Nick")]
    [InlineData("Nick \t\n", "Nick")]
    [InlineData("  ", "")]
    public void UpdateNameDropsTrailingWhiteSpaceOnly(string nickName, string expected)
    {
        var team = new Team("old", Color.red, Color.red);

        team.UpdateName(nickName);

        Assert.Equal(expected, team.Name);
        Assert.Equal("Team_" + expected, team.ToString());
    }

    [Fact]
    public void TheColliderStoresTheSquareOfItsRadius() => Assert.Equal(2.25f, new ColliderComponent(1.5f).Radius);

    /// <summary>
    /// The match is one-sided: tag 255 accepts team 5, but tag 3 does not accept team 255.
    /// </summary>
    [Theory]
    [InlineData(255, 0, true)]
    [InlineData(255, 5, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 255, false)]
    public void ATagMatchesItsOwnTeamAndANeutralTagMatchesEveryTeam(byte tag, byte team, bool matches) =>
        Assert.Equal(matches, new TeamTagComponent(tag).EqualOrNeutral(team));
}

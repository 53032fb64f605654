using System.Numerics;
using Throng.Engine.Jobs;
using Throng.Game.Combat.Bots;
using Throng.Game.World;

namespace Throng.Game.Tests.Combat;

public sealed class CalculatePriorityTests
{
    private const byte Neutral = TeamTagComponent.Neutral;
    private const float Inf = float.PositiveInfinity;

    /// <summary>
    /// The bot stands at the origin with crowd + 1 = <paramref name="botSize"/>; the target lies
    /// <paramref name="distance"/> away along x; an enemy leader of <paramref name="enemySize"/>
    /// (crowd + 1; 0 for none) stands <paramref name="enemyDist"/> from the bot and
    /// <paramref name="enemyToTarget"/> beyond the target.
    /// </summary>
    [Theory]
    [InlineData(1, Neutral, 0, 14f, 0, 0f, 0f, 1f)] // 14 / 14 and 196 / 14² meet
    [InlineData(1, Neutral, 0, 7f, 0, 0f, 0f, 2f)]
    [InlineData(1, Neutral, 0, 28f, 0, 0f, 0f, 0.25f)]
    [InlineData(1, Neutral, 0, 0f, 0, 0f, 0f, Inf)]
    [InlineData(3, 1, 3, 5f, 0, 0f, 0f, 1.1f)] // a team one bigger than the bot's
    [InlineData(3, 1, 3, 10f, 0, 0f, 0f, 1.1f)]
    [InlineData(3, 1, 3, 10.01f, 0, 0f, 0f, 0f)]
    [InlineData(3, 1, 3, 0f, 0, 0f, 0f, 0.01f)]
    [InlineData(3, 1, 30, 0f, 0, 0f, 0f, 1.1f)]
    [InlineData(3, 1, 2, 5f, 0, 0f, 0f, -1f)] // not bigger
    [InlineData(1, 1, 0, 5f, 0, 0f, 0f, -1f)] // a unit without a leader
    [InlineData(1, Neutral, 0, 3f, 10, 2f, 2.5f, 14f / 3f * 2f)] // a much bigger enemy close by
    [InlineData(1, Neutral, 0, 3f, 6, 5f, 2.5f, 14f / 3f * 2f)] // at the danger radius, 5 / 5 × 3 + 1 + 1 < 6
    [InlineData(1, Neutral, 0, 3f, 5, 5f, 2.5f, 14f / 3f)] // not bigger by the margin
    [InlineData(1, Neutral, 0, 3f, 2, 0f, 2.5f, 14f / 3f)] // right beside the bot, but only one bigger
    [InlineData(1, Neutral, 0, 3f, 100, 5.5f, 2.5f, 14f / 3f)] // beyond the danger radius
    [InlineData(1, Neutral, 0, 3f, 100, 2f, 5.5f, 14f / 3f)] // the unit stands too far from the enemy
    [InlineData(1, Neutral, 0, 3f, 100, 2f, 0f, Inf)] // on the enemy
    [InlineData(1, Neutral, 0, 20f, 100, 2f, 2f, 0.49f)] // far units are never raised
    public void A_target_rates_by_its_team_size_and_distance_and_the_enemies_about(
        int botSize, byte team, int size, float distance, int enemySize, float enemyDist, float enemyToTarget, float expected)
    {
        using var targets = new NativeList<Target>(1);
        using var enemies = new NativeList<Enemy>(1);
        var position = new Vector2(distance, 0f);
        targets.Add(new Target(size, team, position) { Dist = distance * distance });
        if (enemySize > 0)
        {
            enemies.Add(new Enemy(enemySize, position + new Vector2(enemyToTarget, 0f)) { Dist = enemyDist });
        }

        new CalculatePriority { PlayerTeamSize = botSize, Targets = targets, Enemies = enemies }.Run(1);

        var priority = targets[0].Priority;
        if (float.IsInfinity(expected))
        {
            Assert.Equal(expected, priority);
        }
        else
        {
            Assert.Equal(expected, priority, 1e-5f);
        }
    }

    [Fact]
    public void Every_dangerous_enemy_near_a_unit_raises_it_again()
    {
        using var targets = new NativeList<Target>(1);
        using var enemies = new NativeList<Enemy>(2);
        targets.Add(new Target(0, Neutral, new Vector2(2f, 0f)) { Dist = 4f });
        enemies.Add(new Enemy(20, new Vector2(4f, 0f)) { Dist = 4f });
        enemies.Add(new Enemy(20, new Vector2(2f, 4f)) { Dist = 4.5f });

        new CalculatePriority { PlayerTeamSize = 1, Targets = targets, Enemies = enemies }.Run(1);

        Assert.Equal(7f * (5f / 2f) * (5f / 4f), targets[0].Priority, 1e-4f);
    }
}

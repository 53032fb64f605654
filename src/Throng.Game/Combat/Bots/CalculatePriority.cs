using System.Numerics;
using Throng.Engine.Jobs;
using Throng.Game.World;

namespace Throng.Game.Combat.Bots;

/// <summary>
/// Rates every target. Neutral units near the bot rate 14 / distance and far ones fall off with
/// the square of it; while a much bigger enemy leader stands close to the bot, a neutral unit
/// within the danger radius of that leader rates higher the nearer it is to it. Another team's
/// unit or leader rates 1.1 within 10 units when that team is bigger, and -1 when it is not.
/// </summary>
internal struct CalculatePriority : IParallelJob
{
    /// <summary>Neutral units within this distance rate by 14 / distance, beyond it by 196 / squared distance.</summary>
    public const float NeutralReach = 14f;

    /// <summary>Other teams' targets farther than this rate 0.</summary>
    public const float ChaseReach = 10f;

    public const float BiggerTeamPriority = 1.1f;

    public const float EvenTeamPriority = 0.01f;

    /// <summary>The bot's crowd size + 1.</summary>
    public int PlayerTeamSize;

    public NativeList<Target> Targets;

    public NativeList<Enemy> Enemies;

    /// <summary>Weight of other teams' targets; 1 as tuned.</summary>
    public float Chase = 1f;

    /// <summary>Power of the danger pull; 1 as tuned.</summary>
    public float Flee = 1f;

    public CalculatePriority()
    {
    }

    public void Execute(int index)
    {
        ref var target = ref Targets[index];
        target.Priority = target.Team == TeamTagComponent.Neutral ? RateNeutral(target) : RateTeam(target);
    }

    private readonly float RateNeutral(in Target target)
    {
        const float reachSqr = NeutralReach * NeutralReach;
        if (target.Dist > reachSqr)
        {
            return reachSqr / target.Dist;
        }

        var priority = NeutralReach / MathF.Sqrt(target.Dist);
        const float escape = BotLogic2.DistToEscape;
        for (var i = 0; i < Enemies.Length; i++)
        {
            var enemy = Enemies[i];
            if (enemy.Dist > escape || (enemy.Dist / escape * 3f) + 1f + PlayerTeamSize >= enemy.Size)
            {
                continue;
            }

            var fromEnemySqr = Vector2.DistanceSquared(enemy.Position, target.Position);
            if (fromEnemySqr <= escape * escape)
            {
                var pull = escape / MathF.Sqrt(fromEnemySqr);
                priority *= Flee == 1f ? pull : MathF.Pow(pull, Flee);
            }
        }

        return priority;
    }

    private readonly float RateTeam(in Target target)
    {
        if (target.Size == 0 || target.Size < PlayerTeamSize)
        {
            return -1f;
        }

        if (target.Dist > ChaseReach * ChaseReach)
        {
            return 0f;
        }

        var distance = MathF.Sqrt(target.Dist);
        var bigger = target.Size + (0.3f * distance) > PlayerTeamSize;
        var rating = MathF.Min(1f, NeutralReach / distance) * (bigger ? BiggerTeamPriority : EvenTeamPriority);
        return Chase == 1f ? rating : rating * Chase;
    }
}

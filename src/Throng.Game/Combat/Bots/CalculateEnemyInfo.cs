using System.Numerics;
using Throng.Engine.Jobs;

namespace Throng.Game.Combat.Bots;

/// <summary>How far each enemy leader stands from the bot.</summary>
internal struct CalculateEnemyInfo : IJob
{
    /// <summary>The bot's map position (x, y) and its crowd size + 1 (z).</summary>
    public Vector3 PlayerInfo;

    public NativeList<Enemy> Enemy;

    public void Execute()
    {
        var position = new Vector2(PlayerInfo.X, PlayerInfo.Y);
        for (var i = 0; i < Enemy.Length; i++)
        {
            ref var enemy = ref Enemy[i];
            enemy.Dist = Vector2.Distance(enemy.Position, position);
        }
    }
}

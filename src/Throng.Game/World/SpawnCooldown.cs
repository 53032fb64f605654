namespace Throng.Game.World;

/// <summary>The shortest and the longest pause between two unit waves, in seconds.</summary>
public readonly record struct SpawnCooldown(float x, float y);

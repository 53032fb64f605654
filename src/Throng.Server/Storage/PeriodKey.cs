namespace Throng.Server.Storage;

/// <summary>One leaderboard: its period name and which one of them, e.g. ("week", "2026-W52").</summary>
public readonly record struct PeriodKey(string Period, string Key);

/*
 * Holds one row of TopAsync's answer; rank is the position in that list.
 */
namespace Throng.Server.Storage;

public readonly record struct ScoreEntry(int Score, string Name);

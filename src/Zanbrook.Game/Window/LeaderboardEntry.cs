namespace Zanbrook.Game.Window;

/// <summary>One row of a leaderboard, best first.</summary>
public sealed record LeaderboardEntry(int score, DateTime date);

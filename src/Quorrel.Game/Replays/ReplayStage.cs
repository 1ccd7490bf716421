namespace Quorrel.Game.Replays;

/// <summary>What the replay scene plays and where its Back button goes: set in the world's services before the scene loads.</summary>
public sealed record ReplayStage(ReplayReel Reel, Action Leave);

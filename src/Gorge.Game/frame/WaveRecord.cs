namespace Gorge.Game.Frame;

/// <summary>One soldier wave: when it came (game seconds since the run began), how many, at which player level.</summary>
public readonly record struct WaveRecord(float gameTime, int size, int level);

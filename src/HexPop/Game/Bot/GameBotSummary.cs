namespace HexPop.Game.Bot;

/// <summary>What a bot run achieved: shots fired, merges counted and gold earned during the run, and the level reached.</summary>
public readonly record struct GameBotSummary(int Shots, double Merges, double Gold, int Level, int Frames);

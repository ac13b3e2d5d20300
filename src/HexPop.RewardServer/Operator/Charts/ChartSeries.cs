namespace HexPop.RewardServer.Operator.Charts;

/// <summary>One series of a chart: its name (ours, never client text), its colour and one value per category.</summary>
internal sealed record ChartSeries(string Name, string Colour, IReadOnlyList<long> Values);

using System.Text.Json.Serialization;

namespace HexPop.RewardServer.Storage;

/// <summary>The JSON the stores write themselves, generated at build time so no reflection is needed.</summary>
[JsonSerializable(typeof(string[]))]
internal sealed partial class StoreJsonContext : JsonSerializerContext;

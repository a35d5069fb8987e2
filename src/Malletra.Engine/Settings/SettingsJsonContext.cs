using System.Text.Json.Serialization;

namespace Malletra.Engine.Settings;

/// <summary>Generated serialisers for the settings file, so reading and writing need no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, float>))]
[JsonSerializable(typeof(SortedDictionary<string, float>))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;

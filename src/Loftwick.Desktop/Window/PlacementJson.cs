using System.Text.Json.Serialization;

namespace Loftwick.Desktop.Window;

/// <summary>The window placement's JSON form, made at build time: reading it at start costs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class PlacementJson : JsonSerializerContext;

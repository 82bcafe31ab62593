using System.Text.Json.Serialization;

namespace Loftwick.Game.Core;

/// <summary>The settings' JSON shapes, made at build time: reading the settings at start costs no reflection.</summary>
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;

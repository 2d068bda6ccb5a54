using System.Text.Json.Serialization;

namespace Crease.DevService;

/// <summary>The answer to "ads/request": one object whose single key "data" holds the record.</summary>
public sealed record AdReply([property: JsonPropertyName("data")] AdRecord Data);

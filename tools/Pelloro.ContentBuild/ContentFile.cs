using System.Text.Json.Nodes;

namespace Pelloro.ContentBuild;

/// <summary>One JSON object of the content: the file it came from (relative to the content folder) and what it holds.</summary>
public sealed record ContentFile(string File, JsonObject Json);

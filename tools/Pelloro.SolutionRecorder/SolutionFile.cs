using System.Text;
using System.Text.Json.Nodes;

namespace Pelloro.SolutionRecorder;

/// <summary>
/// The text of a packaged solution file: the level id and date, then the recording with one playback frame per
/// line and each section's drag on a line of its own, so a recording reads and compares frame by frame.
/// </summary>
public static class SolutionFile
{
    public static string Write(int levelId, string lastChange, JsonObject solution)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"level_id\": ").Append(levelId).Append(",\n");
        text.Append("  \"last_change\": ").Append(JsonValue.Create(lastChange).ToJsonString()).Append(",\n");
        text.Append("  \"solution\": {\n    \"sectionList\": [");
        var sections = solution["sectionList"]!.AsArray();
        for (int s = 0; s < sections.Count; s++)
        {
            var section = sections[s]!.AsObject();
            text.Append(s == 0 ? "\n" : ",\n").Append("      {\n        \"playbackFrames\": [");
            var frames = section["playbackFrames"]!.AsArray();
            for (int f = 0; f < frames.Count; f++)
                text.Append(f == 0 ? "\n" : ",\n").Append("          ").Append(frames[f]!.ToJsonString());
            text.Append(frames.Count > 0 ? "\n        ],\n" : "],\n");
            text.Append("        \"dragList\": ").Append(section["dragList"]!.ToJsonString()).Append("\n      }");
        }
        text.Append(sections.Count > 0 ? "\n    ]\n" : "]\n").Append("  }\n}\n");
        return text.ToString();
    }
}

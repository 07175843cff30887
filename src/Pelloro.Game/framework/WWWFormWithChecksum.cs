using System.Globalization;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// The request form of every checksummed backend call. Besides the wire form it keeps the raw
/// "name=value&amp;…" string the checksum covers (values unescaped, in the order added) and the fields
/// by name, so reply handlers can read back what they asked for.
/// </summary>
public sealed class WWWFormWithChecksum
{
    // The player's id is a credential and a password may be sent: log lines never show either value.
    private static readonly HashSet<string> HiddenInLogs = new(StringComparer.Ordinal) { "user_id", "password" };

    public string action = "";
    public WebForm wwwForm = new();
    public JsonObject fields = new();
    public string urlParams = "";

    private readonly List<string> _logParams = [];

    public void AddField(string fieldName, string value)
    {
        wwwForm.AddField(fieldName, value);
        fields[fieldName] = value;
        Append(fieldName, value);
    }

    public void AddField(string fieldName, int value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        wwwForm.AddField(fieldName, text);
        fields[fieldName] = value;
        Append(fieldName, text);
    }

    public int GetFieldIntValue(string fieldName)
    {
        if (fields[fieldName] is not JsonValue node)
            return 0;
        if (node.TryGetValue(out int number))
            return number;
        return node.TryGetValue(out string? text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number)
            ? number
            : 0;
    }

    public string GetFieldStringValue(string fieldName) => fields[fieldName] switch
    {
        null => "",
        JsonValue node when node.TryGetValue(out string? text) => text,
        JsonNode node => node.ToJsonString(),
    };

    public JsonNode? GetFieldValue(string fieldName) => fields[fieldName];

    public string GetFieldsAsParamString() => fields.ToJsonString();

    public byte[] GetData() => wwwForm.GetData();

    /// <summary>The two request headers: the JSON content type the backend expects and the checksum.</summary>
    public Dictionary<string, string> GetHeaders() => new()
    {
        ["Content-Type"] = "application/json",
        ["VXchksum"] = MD5Tool.md5(urlParams + VXPostServer.secret),
    };

    public void AddBindaryData(string fieldName, byte[] contents, string fileName, string mimeType) =>
        wwwForm.AddBinaryData(fieldName, contents, fileName, mimeType);

    /// <summary>The parameters for log lines, credentials masked.</summary>
    public string GetDebugURL() => "?" + string.Join("&", _logParams);

    private void Append(string fieldName, string value)
    {
        if (urlParams.Length > 0)
            urlParams += "&";
        urlParams += fieldName + "=" + value;
        _logParams.Add(fieldName + "=" + (HiddenInLogs.Contains(fieldName) ? "***" : value));
    }
}

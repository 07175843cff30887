/*
 * Turns one HTTP request into an immutable record that tests can inspect and script handlers can
 * answer from. ReadAsync is the only way to build one: it copies the headers, reads the body as
 * multipart or url-encoded, then checks the checksum over the decoded text fields. The body stream
 * is consumed on the way, so everything later code needs is held in memory here. A wrong checksum
 * does not stop the request; it is only recorded for the handler or test to judge.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Pelloro.TestSupport;

/// <summary>One request as the backend double received it.</summary>
public sealed class BackendRequest
{
    private BackendRequest(string script, string rawBody, IReadOnlyList<KeyValuePair<string, string>> fields,
        IReadOnlyList<BackendFile> files, IReadOnlyList<string> parts, IReadOnlyDictionary<string, string> headers, bool checksumValid)
    {
        Script = script;
        RawBody = rawBody;
        Fields = fields;
        Files = files;
        Parts = parts;
        Headers = headers;
        ChecksumValid = checksumValid;
    }

    /// <summary>The script path under the base URL, e.g. "signin.php" or "wizards/upload_level.php".</summary>
    public string Script { get; }

    /// <summary>The url-encoded body as it arrived (empty for multipart bodies).</summary>
    public string RawBody { get; }

    /// <summary>Decoded text fields in the order received, repeated names repeated.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; }

    /// <summary>
    /// File parts of a multipart body, fully buffered; empty for a url-encoded one.
    /// </summary>
    public IReadOnlyList<BackendFile> Files { get; }

    /// <summary>The names of all parts, text fields and files, in the order they came on the wire.</summary>
    public IReadOnlyList<string> Parts { get; }

    /// <summary>Request headers by name (case-insensitive).</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The "VXchksum" header matched the received fields and the key.</summary>
    public bool ChecksumValid { get; }

    /// <summary>The last value sent under <paramref name="name"/>, or null.</summary>
    public string? Field(string name) => Fields.LastOrDefault(f => f.Key == name).Value;

    /// <summary>
    /// A missing, empty, non-numeric or overflowing value gives 0, so a caller cannot tell these
    /// from a sent "0".
    /// </summary>
    public int IntField(string name) => int.TryParse(Field(name), out int value) ? value : 0;

    internal static async Task<BackendRequest> ReadAsync(string script, HttpRequest http, string secret)
    {
        // The comparer lets a lookup match whatever casing the client used; several values of one
        // header are joined into one string.
        var headers = http.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var files = new List<BackendFile>();
        var parts = new List<string>();
        List<KeyValuePair<string, string>> fields;
        string rawBody = "";
        // A missing or unparsable content type falls through to the url-encoded branch.
        if (MediaTypeHeaderValue.TryParse(http.ContentType, out var type) && type.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            fields = await ReadMultipartAsync(http, HeaderUtilities.RemoveQuotes(type.Boundary).Value!, files, parts);
        }
        else
        {
            using var reader = new StreamReader(http.Body, Encoding.UTF8);
            rawBody = await reader.ReadToEndAsync();
            fields = ParseUrlEncoded(rawBody);
            // Text fields are the only parts here, so Parts mirrors the field names, repeats
            // included.
            parts.AddRange(fields.Select(f => f.Key));
        }
        // The comparison is exact, so a digest in upper-case hex does not match; without the
        // header the result is false.
        bool valid = headers.TryGetValue("VXchksum", out string? sum) && sum == Checksum(fields, secret);
        return new BackendRequest(script, rawBody, fields, files, parts, headers, valid);
    }

    /// <summary>The backend's check: "name=value" pairs as received and decoded, joined by "&", then the key.</summary>
    public static string Checksum(IEnumerable<KeyValuePair<string, string>> fields, string secret)
    {
        // Order counts, since nothing is sorted: fields a=1 and b=2 with the key "K" hash the text
        // "a=1&b=2K". Files take no part in the sum.
        string raw = string.Join("&", fields.Select(f => f.Key + "=" + f.Value));
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(raw + secret)));
    }

    private static List<KeyValuePair<string, string>> ParseUrlEncoded(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        // Splitting an empty string yields one empty piece, which would add a nameless field.
        if (body.Length == 0)
            return fields;
        foreach (string pair in body.Split('&'))
        {
            // Only the first "=" separates: "a=b=c" gives "a" and "b=c", while a bare "flag" gives
            // "flag" with an empty value.
            int equals = pair.IndexOf('=');
            string name = equals < 0 ? pair : pair[..equals];
            string value = equals < 0 ? "" : pair[(equals + 1)..];
            fields.Add(new(Decode(name), Decode(value)));
        }
        return fields;
    }

    /// <summary>
    /// Plus signs must be replaced before unescaping, so that an escaped plus survives: "a+b%2Bc"
    /// becomes "a b+c".
    /// </summary>
    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    private static async Task<List<KeyValuePair<string, string>>> ReadMultipartAsync(HttpRequest http, string boundary, List<BackendFile> files, List<string> parts)
    {
        var fields = new List<KeyValuePair<string, string>>();
        var reader = new MultipartReader(boundary, http.Body);
        while (await reader.ReadNextSectionAsync() is { } section)
        {
            // A section without a readable disposition has no name to file it under, so it appears
            // neither in the parts nor in the fields.
            if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition))
                continue;
            string name = HeaderUtilities.RemoveQuotes(disposition.Name).Value ?? "";
            parts.Add(name);
            using var buffer = new MemoryStream();
            await section.Body.CopyToAsync(buffer);
            // Either form of the file name marks the section as a file; the plain form wins when
            // both are sent.
            if (disposition.FileName.HasValue || disposition.FileNameStar.HasValue)
            {
                string fileName = HeaderUtilities.RemoveQuotes(disposition.FileName).Value ?? disposition.FileNameStar.Value ?? "";
                files.Add(new BackendFile(name, fileName, section.ContentType ?? "", buffer.ToArray()));
            }
            else
            {
                fields.Add(new(name, Encoding.UTF8.GetString(buffer.ToArray())));
            }
        }
        return fields;
    }
}

using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Pelloro.Engine.Services.Web;

/// <summary>
/// A form for an HTTP POST: text fields in the order added (repeated names kept) and optional file parts.
/// Without files it is sent url-encoded; with files, as multipart form data whose parts, files among the
/// fields, go in the order they were added.
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];
    private readonly List<WebFormFile> _files = [];

    /// <summary>For each file, how many text fields were added before it: where its part goes among them.</summary>
    private readonly List<int> _fileSlots = [];
    private string? _boundary;

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public IReadOnlyList<WebFormFile> Files => _files;

    public bool IsMultipart => _files.Count > 0;

    public string ContentType => IsMultipart
        ? "multipart/form-data; boundary=\"" + Boundary + "\""
        : "application/x-www-form-urlencoded";

    public void AddField(string fieldName, string value) => _fields.Add(new(fieldName, value));

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(CultureInfo.InvariantCulture));

    public void AddBinaryData(string fieldName, byte[] contents, string fileName, string mimeType)
    {
        _files.Add(new WebFormFile(fieldName, contents, fileName, mimeType));
        _fileSlots.Add(_fields.Count);
    }

    /// <summary>The encoded body, as it goes on the wire.</summary>
    public byte[] GetData()
    {
        using HttpContent content = ToContent();
        return content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
    }

    internal HttpContent ToContent()
    {
        if (!IsMultipart)
        {
            var body = new ByteArrayContent(Encoding.UTF8.GetBytes(UrlEncoded()));
            body.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            return body;
        }
        var multipart = new MultipartFormDataContent(Boundary);
        int nextFile = 0;
        for (int i = 0; i <= _fields.Count; i++)
        {
            for (; nextFile < _files.Count && _fileSlots[nextFile] == i; nextFile++)
            {
                var file = _files[nextFile];
                var part = new ByteArrayContent(file.Contents);
                part.Headers.ContentType = MediaTypeHeaderValue.Parse(file.MimeType);
                multipart.Add(part, file.FieldName, file.FileName);
            }
            if (i < _fields.Count)
                multipart.Add(new StringContent(_fields[i].Value, Encoding.UTF8), _fields[i].Key);
        }
        return multipart;
    }

    private string Boundary => _boundary ??= "----pelloro" + Guid.NewGuid().ToString("N");

    private string UrlEncoded() =>
        string.Join("&", _fields.Select(f => Escape(f.Key) + "=" + Escape(f.Value)));

    // The usual form encoding: UTF-8 percent escapes with spaces as '+'.
    private static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);
}

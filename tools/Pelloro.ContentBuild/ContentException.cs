namespace Pelloro.ContentBuild;

/// <summary>
/// A content file that cannot go into the packaged database as written: the file (relative to the content folder),
/// the field inside it (a JSON path, or empty when the file as a whole is wrong) and what is wrong.
/// </summary>
public sealed class ContentException(string file, string field, string problem)
    : Exception(file + (field.Length > 0 ? ": " + field : "") + ": " + problem)
{
    public string File { get; } = file;

    public string Field { get; } = field;
}

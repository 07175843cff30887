namespace Pelloro.ContentBuild;

/// <summary>A content file that cannot go into the packaged database as written.</summary>
public sealed class ContentException(string message) : Exception(message);

namespace Pelloro.Engine.Services;

public sealed record WebFormFile(string FieldName, byte[] Contents, string FileName, string MimeType);

/*
 * One file part of a WebForm, whose MimeType must parse when the form is encoded.
 */
namespace Pelloro.Engine.Services.Web;

public sealed record WebFormFile(string FieldName, byte[] Contents, string FileName, string MimeType);

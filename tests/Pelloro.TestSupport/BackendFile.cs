/*
 * Carries one file's bytes with its names and content type; record equality compares the array by
 * reference.
 */
namespace Pelloro.TestSupport;

public sealed record BackendFile(string FieldName, string FileName, string ContentType, byte[] Contents);

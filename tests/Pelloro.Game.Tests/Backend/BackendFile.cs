/*
 * Carries one named file; record equality compares Contents by reference, not bytes.
 */
namespace Pelloro.Game.Tests.Backend;

public sealed record BackendFile(string FieldName, string FileName, string ContentType, byte[] Contents);

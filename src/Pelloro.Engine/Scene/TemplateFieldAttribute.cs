namespace Pelloro.Engine.Scene;

/// <summary>
/// Marks a non-public field as template data: copies of an object (from a template or a live object)
/// take its value from the source, as they do for public fields. Other non-public fields start fresh.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class TemplateFieldAttribute : Attribute
{
}

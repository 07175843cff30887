namespace Pelloro.Engine.UI;

/// <summary>A piece of one line of text in one style; a null colour or size means the text's own.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, int? Size);

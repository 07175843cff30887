namespace Pelloro.Engine.Gui;

/// <summary>The GUI font as an RGBA8 image, uploaded once by whatever draws the GUI.</summary>
public sealed record GuiFontAtlas(int Width, int Height, byte[] Pixels);

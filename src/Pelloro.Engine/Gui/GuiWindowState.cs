namespace Pelloro.Engine.Gui;

/// <summary>What the GUI remembers of a numbered window between passes.</summary>
internal sealed class GuiWindowState
{
    /// <summary>The rectangle handed back last pass; a caller passing it again lets the window stay where it was dragged.</summary>
    public Rect? Returned { get; set; }

    /// <summary>Whether the window's function made it draggable in the last pass.</summary>
    public bool Draggable { get; set; }

    public bool DragRequested { get; set; }

    /// <summary>How high, in pixels, the window's content needed it to be in the last pass it was drawn open.</summary>
    public float? ContentHeight { get; set; }
}

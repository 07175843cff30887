using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>The pointer as an interface event sees it; positions are screen pixels from the bottom left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>The move since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer (the one whose graphic was hit), if any.</summary>
    public SceneObject? PointerOver { get; internal set; }

    public bool Dragging { get; internal set; }
}

namespace Pelloro.Engine.UI;

/// <summary>
/// One graphic as the last layout found it: its rectangle in canvas space, the colour to draw it with (its
/// own colour, the state tint of its control and the alpha of its canvas groups), the clip rectangle of the
/// scroll views and masks around it, whether it can take the pointer, and how far its own and its parents' scales
/// shrink or grow it (a text's letters follow it, as its rectangle does). <see cref="Turn"/> is how far it is drawn
/// turned (degrees, counter-clockwise) about the canvas point <see cref="TurnPivot"/>; the pointer meets the
/// rectangle unturned.
/// </summary>
public readonly record struct CanvasItem(Graphic Graphic, Rect Rect, Color Color, Rect? Clip, bool BlocksPointer, float Scale = 1,
    float Turn = 0, System.Numerics.Vector2 TurnPivot = default)
{
    /// <summary>True when the canvas point is inside the rectangle and not clipped away.</summary>
    public bool Contains(System.Numerics.Vector2 canvasPoint) =>
        Rect.Contains(canvasPoint) && (Clip is not { } clip || clip.Contains(canvasPoint));
}

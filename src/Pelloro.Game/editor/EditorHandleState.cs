namespace Pelloro;

/// <summary>What the current drag of an edit handle changes; each knob starts one of these.</summary>
public enum EditorHandleState
{
    idle = 0,
    move = 1,
    width = 2,
    height = 3,
    scale = 4,
    rotate = 5,
    radius = 6,
    offset = 7,
    arcLength = 8,
    endPos = 9,
}

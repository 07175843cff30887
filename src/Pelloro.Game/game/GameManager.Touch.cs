using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    // The one touch the frame step builds from the primary pointer.
    private Touch fakeTouch = new(10, Vector2.Zero, Vector2.Zero, 0, 1, TouchPhase.Ended);

    public Vector2 fromTouchPos;
    public Vector3 touchBeganPos;

    /// <summary>The world point on the board plane z = 4 under a screen point.</summary>
    public Vector3 GetWorldPositionOnPlaneZ(Vector3 screenPosition)
    {
        return Vector3.Zero;
    }

    public int GetTouchCount() => Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) ? 1 : 0;

    public void HandleTouch(Touch touch)
    {
    }

    public void UpdateCutTool(Vector3 toPos)
    {
    }
}

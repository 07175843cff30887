using System.Numerics;

namespace Pelloro;

/// <summary>The visible cut: a line from where the finger went down to where it is, and a blade that strokes along it.</summary>
public class CutToolScript : Behaviour
{
    public Transform? box;
    public Transform? bladeRot;
    public Transform? bladeSpin;
    public LineRenderer? lineRenderer;
    public SpriteRenderer? endRenderer;
    public TrailRenderer? trailRenderer;
    public Transform? startTRN;
    public Transform? endTRN;
    public Transform? end;
    public bool loop = true;
    public bool showLine;
    public bool showTrail;
    public float cutTime = 0.2f;
    public int layerMask;
    public bool drawing;
    public Vector3 pos;
    public bool isOverSlicableObject;
    public bool tutLine;
    public Color tutColor = Color.White;

    public void Pressed(bool hideTool)
    {
        drawing = true;
    }

    public void Released(bool animate)
    {
        drawing = false;
    }

    public void Hide()
    {
        drawing = false;
    }

    public void HideTool()
    {
    }
}

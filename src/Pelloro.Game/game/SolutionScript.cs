using System.Numerics;

namespace Pelloro;

/// <summary>
/// The older hint line: the recorded drag drawn as dots, an end arrow and a line. The game core only ever clears
/// it; the tutorial cut tool and the hand show a waiting hint's cut.
/// </summary>
public class SolutionScript : Behaviour
{
    public const float zPos = -0.7f;

    /// <summary>Distance between two dots along the drawn path.</summary>
    public const float DotSpacing = 0.1f;

    public SceneObject? startPrefab;
    public SceneObject? dotPrefab;
    public SceneObject? endPrefab;
    public SceneObject? linePointPrefab;
    public LineRenderer? line;
    public Transform? startTRN;
    public Transform? endTRN;
    public List<SceneObject> objects = new();
    public int progress;
    public int lastDragIndex = -1;

    protected override void OnStart() => CleanUp(true);

    public void CleanUp(bool reset)
    {
        if (line != null)
        {
            line.Enabled = false;
            if (reset)
                line.PositionCount = 0;
        }
        foreach (var obj in objects)
            if (obj)
                SceneObject.Destroy(obj);
        objects.Clear();
        lastDragIndex = -1;
        startTRN?.SceneObject.SetActive(false);
        endTRN?.SceneObject.SetActive(false);
    }

    /// <summary>Draws the drag from <paramref name="fromIndex"/> on: a dot every 0.1 along it, the end arrow, and the line.</summary>
    public void UpdateArrow1(List<DragPos> dragList, int fromIndex)
    {
        CleanUp(false);
        lastDragIndex = fromIndex;
        if (fromIndex < 0 || fromIndex >= dragList.Count)
            return;
        var points = new List<Vector3>();
        for (int i = fromIndex; i < dragList.Count; i++)
            points.Add(new Vector3(dragList[i].ToVector2(), zPos));
        float travelled = 0;
        float nextDot = 0;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            float stretch = Vector3.Distance(a, b);
            for (; stretch > 0 && nextDot <= travelled + stretch; nextDot += DotSpacing)
                Place(dotPrefab, Vector3.Lerp(a, b, (nextDot - travelled) / stretch), Quaternion.Identity);
            travelled += stretch;
        }
        var last = points[^1];
        var before = points.Count > 1 ? points[^2] : last;
        var d = last - before;
        float angle = VXMath.GetAngle(d.Y, d.X, false);
        Place(endPrefab, last, GameMath.FromEuler(new Vector3(0, 0, 90 - angle)));
        DrawLine(points, -1);
    }

    /// <summary>Draws the drag from <paramref name="fromIndex"/> on as a plain line.</summary>
    public void UpdateArrow2(List<DragPos> dragList, int fromIndex)
    {
        lastDragIndex = fromIndex;
        var points = new List<Vector3>();
        for (int i = Math.Max(0, fromIndex); i < dragList.Count; i++)
            points.Add(new Vector3(dragList[i].ToVector2(), zPos));
        DrawLine(points, zPos);
    }

    private void Place(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null)
            return;
        objects.Add(SceneObject.Instantiate(template, position, rotation, Transform));
    }

    private void DrawLine(List<Vector3> points, float z)
    {
        if (line == null)
            return;
        line.PositionCount = points.Count;
        for (int i = 0; i < points.Count; i++)
            line.SetPosition(i, new Vector3(points[i].X, points[i].Y, z));
        line.Enabled = points.Count > 1;
    }
}

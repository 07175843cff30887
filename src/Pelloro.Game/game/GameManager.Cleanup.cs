/*
 * Tears down the built level and finds objects near a point. CleanupLevel destroys the balls and
 * level objects and empties the lists that FindNearestObject searches, while the marker, tutorial
 * hand and game-over trigger survive and are only moved away or reset. It does nothing without
 * obstaclesParent, and with no levelObjects list it goes no further than the editor handles.
 */
using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    public void CleanupLevel()
    {
        if (!obstaclesParent)
            return;
        Log.Info("CleanUpLevel");
        if (LevelEditor.instance is { levelEditorEnabled: true } editor)
            editor.CleanUpLevelHandles();
        if (levelObjects == null)
            return;
        levelGeneration++;
        // Destruction is deferred only when bugfix3513 is set to something other than 1 and the
        // level editor is off.
        bool immediate = localDB.GetAppConfigInt("bugfix3513", 1) == 1 || LevelEditor.instance?.levelEditorEnabled == true;
        foreach (var ball in ballList)
        {
            if (!ball)
                continue;
            if (immediate)
                SceneObject.DestroyNow(ball);
            else
                SceneObject.Destroy(ball);
        }
        ballList.Clear();
        basketList.Clear();
        foreach (var obj in levelObjects)
        {
            if (!obj)
                continue;
            // Must run before the object is destroyed, while its component can still be reached.
            obj.GetComponent<ArcWallScript>()?.CleanUp();
            if (immediate)
                SceneObject.DestroyNow(obj);
            else
                SceneObject.Destroy(obj);
        }
        // Takes whatever is still parented here, listed in levelObjects or not; the parent itself
        // stays for the next build.
        foreach (var child in obstaclesParent!.Transform.Children)
            SceneObject.Destroy(child.SceneObject);
        if (marker)
            marker!.Transform.Position = new Vector3(-1000, 0, 0);
        if (tutHand != null)
        {
            tutHand.Play("Hidden");
            tutHand.SetBool("Pressed", false);
        }
        levelObjects.Clear();
        StopHint();
        solutionArrow?.CleanUp(true);
        if (gameOverTrigger)
        {
            var p = gameOverTrigger!.Transform.Position;
            gameOverTrigger.Transform.Position = new Vector3(p.X, -100000, p.Z);
        }
        restartButtonAnim?.Play("Idle");
    }

    /// <summary>The first ball, else the first level object, closer than 5 units to the point (list order, not nearest).</summary>
    public SceneObject? FindNearestObject(Vector3 pos, SceneObject? excudeObj)
    {
        // The limit is strict and three-dimensional: an offset of (3, 4, 0) measures exactly 5 and
        // does not match.
        foreach (var ball in ballList)
            if (ball && Vector3.Distance(ball.Transform.Position, pos) < 5)
                return ball.SceneObject;
        if (levelObjects == null)
            return null;
        foreach (var obj in levelObjects)
            if (obj && obj != excudeObj && Vector3.Distance(obj.Transform.Position, pos) < 5)
                return obj;
        return null;
    }
}

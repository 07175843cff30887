using System.Globalization;

namespace Pelloro;

/// <summary>A fuse on a ball that burns down over its steps and then makes the ball explode.</summary>
public class FuseScript : PowerScript
{
    /// <summary>Template: the cord, whose texture slides as it burns.</summary>
    public Renderer? rend;

    /// <summary>Template: the spark that runs along the cord.</summary>
    public Transform? spark;

    /// <summary>Template: points along the cord, from its burnt end to its start.</summary>
    public Transform[] points = [];

    public void StartPower(BallScript ball, int totalSteps) => Begin(ball, totalSteps);

    public override void EndPower()
    {
        ball?.Explode();
        base.EndPower();
    }

    public override void RemovePower()
    {
        base.RemovePower();
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnLateFrame()
    {
        if (totalSteps < 1)
            return;
        float a = 1 - (float)step / totalSteps;
        rend?.Material?.SetTextureOffset(Material.MainTextureProperty, new System.Numerics.Vector2(1 - a, 0));
        int n = points.Length;
        if (n == 0 || !spark)
            return;
        float c = a * n;
        int d = Math.Clamp((int)MathF.Floor(c), 0, n - 1);
        int e = Math.Clamp((int)MathF.Ceiling(c), 0, n - 1);
        float f = VXMath.ProgressInIntervall(c, d, e);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"progress: {a}, {d}, {e}, {f}"));
        spark!.Position = System.Numerics.Vector3.Lerp(points[d].Position, points[e].Position, Math.Clamp(f, 0, 1));
    }
}

using System.Numerics;

namespace Pelloro;

/// <summary>
/// A menu button's body on the board: a bar with round ends, sized by its record, in a darker shade of its button's
/// colour; the button on screen follows it wherever the body goes.
/// </summary>
public class HeavyButtonScript : ObstacleScript
{
    public SceneObject? leftCylinder;
    public SceneObject? rightCylinder;
    public SceneObject? midCube;
    public int buttonIndex;

    public override void Setup(Obstacle obstacle, int index)
    {
        buttonIndex = index;
        base.Setup(obstacle, index);
        float length = obstacle.length, radius = obstacle.radius;
        if (leftCylinder)
            Place(leftCylinder!, new Vector3(-length / 2, 0, 0), new Vector3(2 * radius, leftCylinder!.Transform.LocalScale.Y, 2 * radius));
        if (rightCylinder)
            Place(rightCylinder!, new Vector3(length / 2, 0, 0), new Vector3(2 * radius, rightCylinder!.Transform.LocalScale.Y, 2 * radius));
        if (midCube)
            Place(midCube!, Vector3.Zero, new Vector3(length, 2 * radius, midCube!.Transform.LocalScale.Z));
        var color = (MainView.instance?.GetButtonColor(index) ?? Color.White) * 0.7f;
        foreach (var part in (ReadOnlySpan<SceneObject?>)[leftCylinder, rightCylinder, midCube])
        {
            if (part?.GetComponent<Renderer>()?.Material is { } material)
                material.Color = color;
        }
    }

    protected override void OnLateFrame() => MainView.instance?.UpdateButton(SceneObject, buttonIndex);

    private static void Place(SceneObject part, Vector3 position, Vector3 scale)
    {
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
    }
}

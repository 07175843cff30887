using System.Numerics;

namespace Pelloro;

/// <summary>A logo obstacle of a menu level: the main menu's logo word rides on it, always at scale 1.</summary>
public class LogoChinaScript : ObstacleScript
{
    public override void Setup(Obstacle obstacle, int index)
    {
        base.Setup(obstacle, index);
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnFrame() => MainView.instance?.UpdateLogoChina(SceneObject);
}

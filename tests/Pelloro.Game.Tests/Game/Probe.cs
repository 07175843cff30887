using Pelloro.Engine;

namespace Pelloro.Game.Tests.Game;

/// <summary>Hears the level's named messages under a parent and keeps their names in order.</summary>
public sealed class Probe : Behaviour
{
    public readonly List<string> Heard = [];

    public static Probe Under(SceneObject parent)
    {
        var obj = new SceneObject("Probe");
        obj.Transform.SetParent(parent.Transform);
        return obj.AddComponent<Probe>();
    }

    public void Pause() => Heard.Add("Pause");

    public void Resume() => Heard.Add("Resume");

    public void SliceNow() => Heard.Add("SliceNow");

    public void BallEnteredBasket(BallItem item) => Heard.Add("BallEnteredBasket");
}

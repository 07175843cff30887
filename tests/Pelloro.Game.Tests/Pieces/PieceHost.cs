using System.Numerics;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>
/// A bare headless host for the level pieces, without the game core: the templates of every subsystem are
/// registered, and pieces are made directly from their records.
/// </summary>
public abstract class PieceHost : IDisposable
{
    protected PieceHost()
    {
        Host = new GameHost();
        GameTemplates.RegisterAll();
        Obstacles = new SceneObject("Obstacles");
        Log.Clear();
    }

    protected GameHost Host { get; }

    /// <summary>The parent of the level objects made here (and of the pieces made from them).</summary>
    protected SceneObject Obstacles { get; }

    protected void Step(int frames = 1) => Host.RunFrames(frames);

    protected static bool Logged(string text) => Log.Lines.Any(line => Log.StripMarkup(line.Text) == text);

    protected static int LoggedStartingWith(string text) => Log.Lines.Count(line => line.Text.StartsWith(text, StringComparison.Ordinal));

    /// <summary>A rope or chain record from <paramref name="from"/> to <paramref name="to"/>; offset 0.5 hangs it straight.</summary>
    protected static Obstacle RopeRecord(ObstacleType type, Vector2 from, Vector2 to, AnchorType anchors = AnchorType.both, float offset = 0.5f) =>
        new() { type = type, pos = from, endPos = to, anchorType = anchors, offset = offset, length = Vector2.Distance(from, to) };

    /// <summary>A rope or chain object as the level build leaves it; it builds itself at the next frame's start.</summary>
    protected T Hanging<T>(Obstacle record, string name = "Rope_0") where T : ChainRopeScript, new()
    {
        var root = new SceneObject(name) { Layer = Layers.Obstacle };
        root.Transform.SetParent(Obstacles.Transform);
        root.Transform.Position = new Vector3(record.pos, 4);
        root.AddComponent<ObstacleScript>().Setup(record, 0);
        return root.AddComponent<T>();
    }

    /// <summary>A static block of the obstacle layer, with its behaviour, centred at <paramref name="centre"/> on the board.</summary>
    protected ObstacleScript Block(Vector2 centre, Vector2 size, bool withBody = false)
    {
        var block = new SceneObject("Block") { Layer = Layers.Obstacle };
        block.Transform.SetParent(Obstacles.Transform);
        block.Transform.Position = new Vector3(centre, 4);
        block.AddComponent<BoxCollider>().Size = new Vector3(size, 4);
        if (withBody)
            block.AddComponent<Rigidbody>().Mass = 2;
        var script = block.AddComponent<ObstacleScript>();
        script.Setup(new Obstacle { type = ObstacleType.StoneBox, pos = centre, length = size.X }, 5);
        return script;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        // The host's data folder is one the engine made for it alone in the temporary area.
        if (Directory.Exists(Host.Options.PersistentDataPath))
            Directory.Delete(Host.Options.PersistentDataPath, recursive: true);
        GC.SuppressFinalize(this);
    }
}

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// The physics of one host: its 3D and 2D worlds, hooked into the host's fixed steps. Each step: the 2D
/// world (always), 2D poses to the 3D stand-ins, the 3D world (while automatic stepping is on), then the
/// contact and trigger reports of both worlds. Created the first time a physics component or query needs it.
/// </summary>
internal sealed class PhysicsScene : IHostService
{
    private static PhysicsScene? _current;
    private static GameHost? _currentHost;
    private static PhysicsScene? _detached;

    private PhysicsScene()
    {
        Layers3D = new LayerMatrix();
        Layers2D = new LayerMatrix();
        World3D = new World3D(this, Layers3D);
        World2D = new World2D(this, Layers2D);
    }

    /// <summary>The current host's physics; without a host, one that never steps.</summary>
    public static PhysicsScene Current
    {
        get
        {
            var host = GameHost.Current;
            if (host is null)
                return _detached ??= new PhysicsScene();
            if (_current is null || _currentHost != host)
            {
                _current = new PhysicsScene();
                _currentHost = host;
                host.AddService(_current);
            }
            return _current;
        }
    }

    public LayerMatrix Layers3D { get; }
    public LayerMatrix Layers2D { get; }
    public World3D World3D { get; }
    public World2D World2D { get; }

    /// <summary>While off, the 3D world stands still and reports nothing; the 2D world goes on.</summary>
    public bool AutoSimulation { get; set; } = true;

    public void OnPhysicsStep(float dt)
    {
        World2D.Step(dt, AutoSimulation);
        if (AutoSimulation)
            World3D.Step(dt);
        else
            World3D.FollowTransforms();
        World2D.Contacts.Dispatch();
        if (AutoSimulation)
        {
            World3D.Contacts.Dispatch();
            World3D.Triggers.Dispatch();
        }
    }

    /// <summary>The 3D library keeps its bodies in unmanaged memory; it is freed with the host.</summary>
    public void OnHostDisposed()
    {
        World3D.Library.Dispose();
        if (_current != this)
            return;
        _current = null;
        _currentHost = null;
    }
}

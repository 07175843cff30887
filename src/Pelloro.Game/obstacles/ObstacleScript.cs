using System.Numerics;

namespace Pelloro;

/// <summary>
/// What every level object built from a record carries: its record and index, and the common answers to the
/// level's named messages (pause, recording, playback, bomb push, edit mode) and to the cut. Kind-specific
/// behaviour lives in subclasses and in companion components on the same object.
/// </summary>
public partial class ObstacleScript : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip[] sandClips = [];
    public AudioClip[] woodClips = [];
    public AudioClip[] wallClips = [];
    public AudioClip[] audioClips = [];
    public AudioSource? rollSource;
    public AudioClip? sandLoop;
    public AudioClip? wallLoop;
    public AudioClip? woodLoop;

    /// <summary>The object's own 3D body, looked up by <see cref="Setup"/>; a template may name it for pieces that are never set up.</summary>
    public Rigidbody? rigidBody;

    public List<Collider> contacts = new();
    public SceneObject? handleObj;
    public EditorHandleScript? editorHandle;
    public FlamableScript? flamableScript;

    /// <summary>The record this object was built from, shared with the level's record (not copied).</summary>
    public Obstacle obstacle = new();

    public bool paused;

    /// <summary>What a pause took from the body; a body that is fixed by design (glue) stays fixed when the pause ends.</summary>
    public PausedMotion pausedMotion;

    /// <summary>The velocity a pause took (or a recording's playback last gave the object).</summary>
    public Vector3 savedVelocity
    {
        get => pausedMotion.velocity;
        set => pausedMotion.velocity = value;
    }
    public bool hasBeenSliced;
    public int index;
    public Vector3 lastPos;
    public Vector3 lastAngles;
    public List<ChainRopeScript> chainRopes = new();
    public bool bigPackChild;

    private bool _editable;

    /// <summary>Set by the drag handle while it duplicates and grabs the object.</summary>
    public bool editable
    {
        get => _editable;
        set => _editable = value;
    }

    /// <summary>Binds the object to its record; the level build calls it once per build, the editor after each change.</summary>
    public virtual void Setup(Obstacle obstacle, int index)
    {
        this.index = index;
        this.obstacle = obstacle;
        if (rollSource)
        {
            rollSource!.Volume = 0;
            rollSource.Stop();
        }
        rigidBody = GetComponent<Rigidbody>();
        if (LevelEditor.instance is { editorMode: LevelEditor.EditorMode.Edit } editor)
        {
            EditModeBegan();
            if (ReferenceEquals(editor.selectedObstacle, obstacle))
                editor.StartDragObstacle(this, false);
        }
        flamableScript = GetComponent<FlamableScript>();
    }

    /// <summary>Freezes the 3D body, keeping its motion for <see cref="Resume"/>; a big pack freezes its pieces too.</summary>
    public virtual void Pause()
    {
        if (obstacle.type == ObstacleType.BigPack)
        {
            Log.Info("Pause in BigPack");
            ForEachPiece(static piece => piece.Pause());
        }
        if (!rigidBody || paused)
            return;
        pausedMotion.Pause(rigidBody!);
        paused = true;
    }

    /// <summary>Hands the body back to the simulation with the motion it had (or the one a hint left it); a body that was fixed before the pause stays fixed.</summary>
    public virtual void Resume()
    {
        if (obstacle.type == ObstacleType.BigPack)
        {
            Log.Info("Resume in BigPack");
            ForEachPiece(static piece => piece.Resume());
        }
        if (!rigidBody || !paused)
            return;
        pausedMotion.Resume(rigidBody!, pausedMotion.wasKinematic);
        Log.Info("resume with savedAngularVel:" + GameMath.VectorText(pausedMotion.angularVelocity));
        paused = false;
    }

    /// <summary>The editor's scale knob.</summary>
    public virtual void UpdateScale(Vector3 newScale) => Transform.LocalScale = newScale;

    protected override void OnDestroy() => EditModeEnded();

    private void ForEachPiece(Action<ObstacleScript> act)
    {
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<ObstacleScript>() is { } piece)
                act(piece);
    }
}

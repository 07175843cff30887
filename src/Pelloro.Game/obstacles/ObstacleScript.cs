using System.Numerics;

namespace Pelloro;

/// <summary>
/// What every level object built from a record carries: its record and index, and the common answers to the
/// level's named messages (pause, recording, playback, bomb push, edit mode) and to the cut.
/// </summary>
public class ObstacleScript : Behaviour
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
    public Rigidbody? rigidBody;
    public List<Collider> contacts = new();
    public SceneObject? handleObj;
    public EditorHandleScript? editorHandle;
    public FlamableScript? flamableScript;
    public Obstacle obstacle = new();
    public bool paused;
    public Vector3 savedVelocity;
    public Vector3 savedAngularVelocity;
    public bool hasBeenSliced;
    public int index;
    public Vector3 lastPos;
    public Vector3 lastAngles;
    public List<ChainRopeScript> chainRopes = new();
    public bool bigPackChild;

    private bool _editable;

    public bool editable
    {
        get => _editable;
        set => _editable = value;
    }

    public virtual void Setup(Obstacle obstacle, int index)
    {
        this.obstacle = obstacle;
        this.index = index;
        rigidBody = GetComponent<Rigidbody>();
    }

    public virtual void Pause()
    {
    }

    public virtual void Resume()
    {
    }

    public virtual void RecordChanges(SolutionPlaybackFrame frame)
    {
    }

    public virtual void Playback(SolutionPlayback playback)
    {
    }

    public virtual void UpdateScale(Vector3 newScale) => Transform.LocalScale = newScale;

    public void BombDidExplode(BombScript bomb)
    {
    }

    public void EditModeBegan()
    {
    }

    public void EditModeEnded()
    {
    }

    public bool Slice(Vector3 fromPos, Vector3 toPos, int nextIndex) => true;
}

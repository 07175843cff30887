using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>A player ball: a body on the board plane that rolls, stops when nearly still and reports its basket.</summary>
public class BallScript : Behaviour
{
    public enum SlidingOn
    {
        None = 0,
        Helix = 1,
        HelixExit = 2,
    }

    public bool customBasket;
    public bool randomOffset = true;
    public Color[] ballColors = [];
    public Color[] contrastColors = [];
    public Renderer? renderer;
    public Transform? rotateObject;
    public Transform? scaleObject;
    public Transform? model;
    public Transform? shineObject;
    public AudioSource? rollSource;
    public AudioClip? sandLoop;
    public AudioClip? wallLoop;
    public AudioClip? woodLoop;
    public AudioSource? audioSource;
    public AudioClip[] sandClips = [];
    public AudioClip[] woodClips = [];
    public AudioClip[] wallClips = [];
    public AudioClip[] ballClips = [];
    public float scale = 1;
    public float emission = 0.25f;

    public BallItem ballItem = new();
    public int index;
    public Rigidbody? rigidBody;
    public FlamableScript? flamableScript;
    public Color color;
    public Vector2 vel;
    public float speed;
    public bool isMoving;
    public bool inBasket;
    public BasketScript? goalBasket;
    public bool paused;
    public Vector3 savedVelocity;
    public Vector3 savedAngularVelocity;
    public Vector3 ballAngle;
    public Vector3 lastPos;
    public SlidingOn slidingOn;
    public List<ChainRopeScript> chainRopes = new();
    public EditorHandleScript? editorHandle;
    public bool isDestroyed;

    public void Setup(BallItem ballItem, int index)
    {
        this.ballItem = ballItem;
        this.index = index;
    }

    public Color GetBallColor(int colorIndex) => colorIndex >= 0 && colorIndex < ballColors.Length ? ballColors[colorIndex] : Color.White;

    public void SetupColor(Color c)
    {
    }

    public void Explode()
    {
    }

    public void BombDidExplode(BombScript bomb)
    {
    }

    public void Pause()
    {
    }

    public void Resume()
    {
    }

    public void RecordChanges(SolutionPlaybackFrame frame)
    {
    }

    public void Playback(SolutionPlayback playback)
    {
    }

    public void EditModeBegan()
    {
    }

    public void EditModeEnded()
    {
    }

    public void AddPower(int powerIndex, int totalSteps)
    {
    }

    public void RemovePower(Behaviour power)
    {
    }

    public IEnumerator Squish_CR(float speed)
    {
        yield break;
    }
}

using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A player ball: a body on the board plane that rolls, slows and stops when nearly still, rides helix ramps,
/// notices when it drops into a basket's goal volume, turns into a basket of its colour, and reports both to
/// the game core. It answers the level's named messages sent down the balls parent.
/// </summary>
public partial class BallScript : Behaviour, ITriggerHandler, IContactHandler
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
    public int obstacleLayer;
    public int basketLayer;
    public int airLayer;
    public int goalLayer;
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
    public float lastSquish;
    public SlidingOn slidingOn;
    public float endSlide;
    public SceneObject? slidingOnObject;
    public List<Collider> contacts = new();
    public AudioClip[] audioClips = [];
    public List<ChainRopeScript> chainRopes = new();
    public EditorHandleScript? editorHandle;
    public SceneObject? wireframe;
    public SceneObject? handleObj;
    public bool isDestroyed;

    /// <summary>Binds the ball to its record and colours it; called once by the level build.</summary>
    public void Setup(BallItem ballItem, int index)
    {
        this.index = index;
        this.ballItem = ballItem;
        rigidBody = GetComponent<Rigidbody>();
        eggBall = GetComponent<EggBallScript>();

        obstacleLayer = Layers.NameToLayer("obstacle");
        basketLayer = Layers.NameToLayer("basket_ball");
        airLayer = Layers.NameToLayer("air");
        goalLayer = Layers.NameToLayer("goal");
        int ballLayer = Layers.NameToLayer("ball");
        SceneObject.Layer = ballLayer;
        if (renderer)
            renderer!.SceneObject.Layer = ballLayer;

        ballItem.isFull = false;
        if (renderer && randomOffset)
        {
            // Two draws of the level's seeded stream, x first: every build of a level shows the same offsets.
            float x = VXRandom.value;
            float y = VXRandom.value;
            renderer!.Material?.SetTextureOffset(Material.MainTextureProperty, new Vector2(x, y));
        }
        flamableScript = GetComponent<FlamableScript>();
        color = GetBallColor((int)ballItem.ballColor);
        SetupColor(color);
        rollSource?.Stop();
        if (rigidBody)
        {
            rigidBody!.CenterOfMass = Vector3.Zero;
            rigidBody.InertiaTensorRotation = Quaternion.Identity;
        }
    }

    /// <summary>The colour of palette entry <paramref name="colorIndex"/>, or the admin override colour.</summary>
    public Color GetBallColor(int colorIndex)
    {
        if (AdminSettingsView.instance is { overrideBallOn: true } admin)
            return admin.ballColor;
        if (colorIndex >= 0 && colorIndex < ballColors.Length)
            return ballColors[colorIndex];
        Log.Error($"{Name}: ball colour {colorIndex} is not in the palette of {ballColors.Length}; the first colour is used");
        return ballColors.Length > 0 ? ballColors[0] : Color.White;
    }

    /// <summary>Colours the ball's materials; in contrast mode its record's colour picks the contrast pair.</summary>
    public void SetupColor(Color c)
    {
        if (renderer)
        {
            BallPaint.Paint(renderer!.Material, c, emission);
            if (!model)
            {
                model = renderer.Transform.Parent;
                if (model == scaleObject)
                    model = renderer.Transform;
            }
            if (SettingsView.instance is { contrastOn: true })
            {
                shineObject?.SceneObject.SetActive(false);
                BallPaint.PaintContrast(renderer, ballItem.ballColor, Contrast, emission);
            }
        }
        if (LevelEditor.instance is { editorMode: LevelEditor.EditorMode.Edit })
            EditModeBegan();
        if (rollSource)
            rollSource!.Volume = 0;
    }

    /// <summary>The renderer's first material, none without a renderer.</summary>
    public Material? GetBasketMaterial() => renderer ? renderer!.Material : null;

    /// <summary>The first basket among the level's objects whose record is this very record.</summary>
    public BasketScript? FindBasket(BallItem basketItem)
    {
        if (GameManager.instance?.levelObjects is not { } objects)
            return null;
        foreach (var o in objects)
        {
            if (o && o.GetComponent<BasketScript>() is { } basket && ReferenceEquals(basket.ballItem, basketItem))
                return basket;
        }
        return null;
    }

    private Color Contrast(int entry)
    {
        if (entry < contrastColors.Length)
            return contrastColors[entry];
        Log.Error($"{Name}: no contrast colour {entry} among {contrastColors.Length}; the ball colour is used");
        return color;
    }

    protected override void OnFrame()
    {
        if (rotateObject)
            rotateObject!.EulerAngles = ballAngle;
        if (model)
            model!.EulerAngles = Transform.EulerAngles;
    }

    protected override void OnLateFrame()
    {
        if (shineObject)
            shineObject!.EulerAngles = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        EditModeEnded();
        isDestroyed = true;
    }
}

using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The basket of one ball: coloured like its ball, its cup spins slowly until the ball is in, it flashes and
/// knocks when its own ball bumps it, and it shows edit aids while a designer edits. The ball itself notices
/// the basket's goal volume; the game core then tells every basket through "BallEnteredBasket".
/// </summary>
public class BasketScript : Behaviour
{
    private const float HitInterval = 0.5f;
    private const float FlashIn = 0.08f;
    private const float FlashOut = 0.3f;
    private const float Glow = 0.25f;

    public Renderer? thisRenderer;
    public AudioSource? audioSource;
    public SceneObject? basketModelObject;
    public Transform? target;

    public BallItem? ballItem;
    public int index;
    public float spinSpeed = 45;
    public bool ballInCup;
    public float lastHit;
    public Color srcColor = Color.Clear;
    public Color dstColor = Color.Clear;
    public bool paused;
    public SceneObject? wireframe;
    public EditorHandleScript? editorHandle;

    private static readonly Color FlashColor = new(0.6901961f, 0.9411765f, 0.7529412f, 1);

    /// <summary>Takes the ball's record and colours the cup like the ball's palette says.</summary>
    public virtual void Setup(BallScript ball, int index)
    {
        ballItem = ball.ballItem;
        this.index = index;
        if (LevelEditor.instance is { editorMode: LevelEditor.EditorMode.Edit })
            EditModeBegan();
        Color c = ball.GetBallColor((int)ballItem.ballColor);
        if (!thisRenderer)
            return;
        BallPaint.Paint(BallPaint.Slot(thisRenderer!.Materials, 0), c, Glow);
        if (SettingsView.instance is { contrastOn: true })
            BallPaint.PaintContrast(thisRenderer!, ballItem.ballColor, entry => ContrastOf(ball, entry), Glow);
        srcColor = BallPaint.Slot(thisRenderer.Materials, 0)?.GetColor(Material.EmissionColorProperty) ?? Color.Clear;
        dstColor = FlashColor;
    }

    private static Color ContrastOf(BallScript ball, int entry)
    {
        if (entry < ball.contrastColors.Length)
            return ball.contrastColors[entry];
        Log.Error($"{ball.Name}: no contrast colour {entry}; the basket keeps its colour");
        return ball.GetBallColor((int)ball.ballItem.ballColor);
    }

    // Drawn frame by frame: the cup turns about its own y axis and, once its ball is in, slows to a stop for good.
    protected override void OnFrame()
    {
        if (spinSpeed > 0 && basketModelObject)
        {
            var model = basketModelObject!.Transform;
            float y = model.LocalEulerAngles.Y;
            model.LocalEulerAngles = new Vector3(0, y + spinSpeed * Time.FrameTime, 0);
        }
        if (ballInCup)
        {
            spinSpeed = spinSpeed * 0.98f - 1;
            if (spinSpeed < 4)
                spinSpeed = 0;
        }
    }

    /// <summary>The own ball bumped the cup: a knock and a short flash, at most every 0.5 s and never once the ball is in.</summary>
    public virtual void HiliteBasket()
    {
        float now = Time.GameTime;
        if (now < lastHit + HitInterval || ballItem is { isFull: true })
            return;
        lastHit = now;
        if (SettingsView.SoundAllowed && audioSource)
        {
            audioSource!.Pitch = VXRandom.Range(0.95f, 1.05f);
            audioSource.Play();
        }
        StopRoutine(nameof(HiliteBasketCR));
        if (thisRenderer)
            StartRoutine(nameof(HiliteBasketCR));
    }

    private IEnumerator HiliteBasketCR()
    {
        var material = thisRenderer ? thisRenderer!.Material : null;
        if (material is null)
            yield break;
        float elapsed = 0;
        while (elapsed < FlashIn)
        {
            material.SetColor(Material.EmissionColorProperty, VXLerp.LinearTween(srcColor, dstColor, elapsed, FlashIn));
            elapsed = MathF.Min(FlashIn, elapsed + Time.FrameTime);
            yield return Wait.EndOfFrame;
        }
        elapsed = 0;
        while (elapsed < FlashOut)
        {
            material.SetColor(Material.EmissionColorProperty, VXLerp.LinearTween(dstColor, srcColor, elapsed, FlashOut));
            elapsed = MathF.Min(FlashOut, elapsed + Time.FrameTime);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Only the basket whose record is that very record takes the ball.</summary>
    public virtual void BallEnteredBasket(BallItem basketItem)
    {
        if (!ReferenceEquals(basketItem, ballItem))
            return;
        Log.Info("Basket.BallEnteredBasket");
        ballInCup = true;
    }

    /// <summary>Baskets stay where they are when a bomb goes off.</summary>
    public virtual void BombDidExplode(BombScript bomb)
    {
    }

    public void Pause() => paused = true;

    public void Resume() => paused = false;

    public void EditModeBegan()
    {
        if (!GameGlobals.editorHandles)
        {
            if (!wireframe && PrefabManager.instance?.getPrefab("WireframeCube") is { } cube)
            {
                wireframe = SceneObject.Instantiate(cube, Transform);
                wireframe.Name = "wireframe";
                wireframe.Transform.LocalPosition = Vector3.Zero;
                wireframe.Transform.LocalRotation = Quaternion.Identity;
                wireframe.Transform.LocalScale = new Vector3(5, 5, 8);
            }
        }
        else if (!editorHandle && PrefabManager.instance?.getPrefab("EditorHandle") is { } handle)
        {
            var handleObject = SceneObject.Instantiate(handle, LevelEditor.instance?.handles?.Transform);
            editorHandle = handleObject.GetComponent<EditorHandleScript>();
            editorHandle?.Init(this, EditorHandleType.Pos, new Vector4(0, 0, 3.5f, 0.85f));
        }
        SceneObject.Layer = Layers.UnderEdit;
    }

    public void EditModeEnded()
    {
        if (wireframe)
            SceneObject.Destroy(wireframe);
        if (editorHandle)
            SceneObject.Destroy(editorHandle);
        SceneObject.Layer = Layers.Basket;
    }

    protected override void OnDestroy() => EditModeEnded();
}

using System.Numerics;

namespace Pelloro;

/// <summary>
/// The backdrop behind everything: a quad just inside the main camera's far plane, twice as wide as the camera
/// sees and exactly as high, shaded from the theme's top colour down to its bottom colour. It follows the
/// window's shape, so no bare edge shows beside the board on a wide window.
/// </summary>
public class GradientSprite : Behaviour
{
    public const string TopColorProperty = "_TopColor";
    public const string BottomColorProperty = "_BottomColor";

    public static GradientSprite? instance;

    /// <summary>The camera aspect the quad was last sized for.</summary>
    public float aspect;

    /// <summary>The theme's picture in front of the gradient, which the desktop continues to the window's sides.</summary>
    public Renderer? picture;

    private MeshRenderer? _renderer;
    private Camera? _camera;

    protected override void OnCreate()
    {
        instance = this;
        _renderer = GetComponent<MeshRenderer>();
        _camera = Camera.Main;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnStart()
    {
        aspect = 0;
        UpdateCameraAspect();
        UpdateGradient();
    }

    // A desktop window can change its shape at any time.
    protected override void OnLateFrame() => UpdateCameraAspect();

    /// <summary>
    /// Sizes the quad for the camera's current view. The change test is on the real aspect: a window that
    /// grows wider than 9:16 still needs a wider quad.
    /// </summary>
    public void UpdateCameraAspect()
    {
        if (_camera == null)
            return;
        float r = _camera.Aspect;
        if (r == aspect || r <= 0)
            return;
        aspect = r;
        float z = _camera.FarClipPlane - 1;
        Transform.LocalPosition = Vector3.UnitZ * z;
        float w = 2 * z * MathF.Tan(_camera.FieldOfView * GameMath.Deg2Rad / 2) * r;
        Transform.LocalScale = new Vector3(2 * w, w / r, 1);
    }

    /// <summary>Gives the quad the current theme's two background colours.</summary>
    public void UpdateGradient()
    {
        if (_renderer == null || GameManager.instance is not { } manager)
            return;
        var block = new MaterialPropertyBlock();
        block.SetColor(TopColorProperty, manager.backgroundColor1);
        block.SetColor(BottomColorProperty, manager.backgroundColor2);
        _renderer.SetPropertyBlock(block);
    }
}

namespace Pelloro.Engine.UI;

/// <summary>Fades a whole branch of the interface and switches its controls and pointer hits on or off.</summary>
public sealed class CanvasGroup : Component
{
    [TemplateField] private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = GameMath.Clamp01(value);
    }

    [field: TemplateField] public bool Interactable { get; set; } = true;

    [field: TemplateField] public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether the groups above this one are ignored.</summary>
    [field: TemplateField] public bool IgnoreParentGroups { get; set; }
}

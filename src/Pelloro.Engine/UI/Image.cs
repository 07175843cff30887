namespace Pelloro.Engine.UI;

/// <summary>A sprite (or a plain colour when it has none) stretched over the element, optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    [TemplateField] private float _fillAmount = 1;

    public enum ImageType
    {
        Simple,
        Filled,
    }

    public enum FillMethod
    {
        /// <summary>Fills from the left (origin 0) or the right (origin 1).</summary>
        Horizontal,

        /// <summary>Fills from the bottom (origin 0) or the top (origin 1).</summary>
        Vertical,
    }

    [field: TemplateField] public Sprite? Sprite { get; set; }

    [field: TemplateField] public ImageType Type { get; set; }

    [field: TemplateField] public FillMethod Method { get; set; }

    [field: TemplateField] public int FillOrigin { get; set; }

    /// <summary>The shown part of a filled image, 0 … 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = GameMath.Clamp01(value);
    }

    /// <summary>The part of the element's rectangle that is drawn, as fractions of it (all of it unless filled).</summary>
    public Rect VisibleFraction
    {
        get
        {
            if (Type != ImageType.Filled)
                return new Rect(0, 0, 1, 1);
            float amount = _fillAmount, start = FillOrigin == 1 ? 1 - amount : 0;
            return Method == FillMethod.Horizontal ? new Rect(start, 0, amount, 1) : new Rect(0, start, 1, amount);
        }
    }
}

namespace Stackyard.Engine;

/// <summary>A filled shape: a plain rectangle without a sprite. Images catch touches unless told otherwise.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public UiImage()
        : base(raycastTarget: true)
    {
    }

    public Sprite? Sprite { get; set; }

    /// <summary>Shown part of the image, 0..1 (values outside are clamped), cut as <see cref="FillMethod"/> says.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            CheckMainThread("UiImage.FillAmount");
            _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        }
    }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>Corner rounding in reference pixels, a hint to the renderer; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }
}

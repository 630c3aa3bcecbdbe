using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill image whose fill amount is
/// the value's fraction of the range and by an optional handle placed at that fraction of the slider's width.
/// Display only: touches do not move it.
/// </summary>
public sealed class Slider : UiBehaviour
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private UiImage? _fill;
    private UiRect? _handle;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            _maxValue = Math.Max(_maxValue, value);
            Value = _value;
        }
    }

    /// <summary>Never below <see cref="MinValue"/>; lowering it pulls the value down with it.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = Math.Max(value, _minValue);
            Value = _value;
        }
    }

    /// <summary>Clamped to the range.</summary>
    public float Value
    {
        get => _value;
        set
        {
            CheckMainThread("Slider.Value");
            _value = float.IsNaN(value) ? _minValue : Math.Clamp(value, _minValue, _maxValue);
            Refresh();
        }
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => _maxValue > _minValue ? (_value - _minValue) / (_maxValue - _minValue) : 0f;
        set => Value = _minValue + Math.Clamp(value, 0f, 1f) * (_maxValue - _minValue);
    }

    public UiImage? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            Refresh();
        }
    }

    /// <summary>Kept at the value's fraction across the slider by its anchors.</summary>
    public UiRect? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            Refresh();
        }
    }

    private void Refresh()
    {
        var fraction = NormalizedValue;
        if (_fill is not null)
        {
            _fill.FillAmount = fraction;
        }
        if (_handle is not null)
        {
            _handle.AnchorMin = new Vector2(fraction, _handle.AnchorMin.Y);
            _handle.AnchorMax = new Vector2(fraction, _handle.AnchorMax.Y);
        }
    }
}

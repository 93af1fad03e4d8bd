using System.Numerics;

namespace Quarterturn.Engine.UI;

/// <summary>
/// A horizontal slider between <see cref="minValue"/> and <see cref="maxValue"/>. The value is kept inside
/// the range (and whole when <see cref="wholeNumbers"/> is set) whenever the value or the range changes.
/// </summary>
public sealed class Slider : Selectable
{
    private float current;
    private float min;
    private float max = 1f;
    private bool whole;

    /// <summary>The value at the left end.</summary>
    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, notify: true);
        }
    }

    /// <summary>The value at the right end.</summary>
    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, notify: true);
        }
    }

    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, notify: true);
        }
    }

    /// <summary>The filled part; its right anchor follows the value.</summary>
    public RectTransform? fillRect;

    /// <summary>The knob; its anchors follow the value.</summary>
    public RectTransform? handleRect;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// The value, kept between the ends; setting a different one raises <see cref="onValueChanged"/>.
    /// </summary>
    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 at <see cref="minValue"/> and 1 at <see cref="maxValue"/>.</summary>
    public float normalizedValue
    {
        get => max == min ? 0f : (current - min) / (max - min);
        set => this.value = min + value * (max - min);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        var clamped = Math.Clamp(newValue, Math.Min(min, max), Math.Max(min, max));
        if (whole)
        {
            clamped = MathF.Round(clamped);
        }
        var changed = clamped != current;
        current = clamped;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(current);
        }
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    internal override void PointerDown(Vector2 canvasPoint)
    {
        isPressed = true;
        PointerDrag(canvasPoint);
    }

    internal override void PointerDrag(Vector2 canvasPoint)
    {
        if (!IsInteractable())
        {
            return;
        }
        var rect = this.Rect();
        var local = rect.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        var r = rect.rect;
        var t = r.width <= 0f ? 0f : Math.Clamp((local.X - r.x) / r.width, 0f, 1f);
        value = min + t * (max - min);
    }

    internal override void PointerUp(Vector2 canvasPoint, bool inside) => isPressed = false;

    // A slider has nothing to press; its value is the pointer's to drag.
    internal override void Submit()
    {
    }
}

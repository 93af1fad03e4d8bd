using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>A list of argument-less handlers, run in the order added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // A handler may change the list (a screen closing itself), so run over a copy.
        var snapshot = listeners.ToArray();
        foreach (var listener in snapshot)
        {
            listener();
        }
    }
}

/// <summary>A list of handlers taking one value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var snapshot = listeners.ToArray();
        foreach (var listener in snapshot)
        {
            listener(value);
        }
    }
}

/// <summary>Something the pointer can press.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;

    /// <summary>True while the pointer is held down on it (the renderer shows this).</summary>
    public bool isPressed { get; internal set; }

    internal abstract void PointerDown(Vector2 canvasPoint);

    internal abstract void PointerDrag(Vector2 canvasPoint);

    internal abstract void PointerUp(Vector2 canvasPoint, bool inside);
}

/// <summary>Fires <see cref="onClick"/> when the pointer is released over it after being pressed on it.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    /// <summary>The graphic that shows the pressed state.</summary>
    public Graphic? targetGraphic;

    internal override void PointerDown(Vector2 canvasPoint) => isPressed = true;

    internal override void PointerDrag(Vector2 canvasPoint)
    {
    }

    internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        isPressed = false;
        if (inside && interactable && isActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }
}

/// <summary>A horizontal slider between <see cref="minValue"/> and <see cref="maxValue"/>.</summary>
public sealed class Slider : Selectable
{
    private float current;

    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    /// <summary>The filled part; its right anchor follows the value.</summary>
    public RectTransform? fillRect;

    /// <summary>The knob; its anchors follow the value.</summary>
    public RectTransform? handleRect;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        var clamped = Math.Clamp(newValue, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }
        if (clamped == current)
        {
            UpdateVisuals();
            return;
        }
        current = clamped;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(current);
        }
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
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
        if (!interactable)
        {
            return;
        }
        var rect = this.Rect();
        var local = rect.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        var r = rect.rect;
        var t = r.width <= 0f ? 0f : Math.Clamp((local.X - r.x) / r.width, 0f, 1f);
        value = minValue + t * (maxValue - minValue);
    }

    internal override void PointerUp(Vector2 canvasPoint, bool inside) => isPressed = false;
}

using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>Something the pointer can press.</summary>
public abstract class Selectable : Behaviour
{
    /// <summary>Whether the control responds to the pointer.</summary>
    public bool interactable = true;

    /// <summary>True while the pointer is held down on it (the renderer shows this).</summary>
    public bool isPressed { get; internal set; }

    /// <summary>
    /// Whether a mouse moving over it takes the keyboard focus to it (on by default). A control that covers the
    /// whole screen, like a "tap anywhere" area, turns it off: the mouse is always over it.
    /// </summary>
    public bool focusFollowsPointer = true;

    /// <summary>True while a mouse pointer rests over it (the renderer shows this).</summary>
    public bool isHovered { get; internal set; }

    // Unscaled game time before which it takes no press (see LockFor).
    private double lockedUntil;

    /// <summary>
    /// What shows that keyboard or gamepad focus is on this selectable (an outline, a glow); it is active
    /// exactly while <see cref="hasFocus"/> is true.
    /// </summary>
    public GameObject? focusIndicator;

    private bool focusedNow;

    /// <summary>True while the front-most focus scope has its keyboard and gamepad focus here.</summary>
    public bool hasFocus
    {
        get => focusedNow;
        internal set
        {
            if (focusedNow == value)
            {
                return;
            }
            focusedNow = value;
            if (focusIndicator is not null && !focusIndicator.IsDestroyed)
            {
                focusIndicator.SetActive(value);
            }
        }
    }

    /// <summary>A submit key pressed it (Space, Enter, gamepad A) while it had the focus.</summary>
    internal abstract void Submit();

    /// <summary>True when it takes the pointer now: interactable, live, and under no group that forbids it.</summary>
    public bool IsInteractable() => IsFocusable() && Platform.Time.unscaledTimeAsDouble >= lockedUntil;

    /// <summary>True when it can hold the keyboard focus: as <see cref="IsInteractable"/>, but a short lock does not take the focus away.</summary>
    public bool IsFocusable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    /// <summary>
    /// Takes no press, by pointer or key, for the next <paramref name="seconds"/> of unscaled time: a dialog that
    /// comes up under a tapping finger is not pressed by a tap meant for what stood there before.
    /// </summary>
    public void LockFor(float seconds) => lockedUntil = Platform.Time.unscaledTimeAsDouble + seconds;

    internal abstract void PointerDown(Vector2 canvasPoint);

    internal abstract void PointerDrag(Vector2 canvasPoint);

    internal abstract void PointerUp(Vector2 canvasPoint, bool inside);
}

/// <summary>Fires <see cref="onClick"/> when the pointer is released over it after being pressed on it.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised when the button is clicked: pressed and released inside.</summary>
    public UIEvent onClick { get; } = new();

    /// <summary>The graphic that shows the pressed state.</summary>
    public Graphic? targetGraphic;

    internal override void PointerDown(Vector2 canvasPoint) => isPressed = true;

    internal override void Submit()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    internal override void PointerDrag(Vector2 canvasPoint)
    {
    }

    internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        isPressed = false;
        if (inside && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}

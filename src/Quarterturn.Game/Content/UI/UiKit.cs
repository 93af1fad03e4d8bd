using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.UI.Sound;

namespace Quarterturn.Game.Content.UI;

/// <summary>Small builders the screen templates are made of: nodes, rounded panels, labels, icons and buttons.</summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>An empty UI node placed at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = UIElement.Create(name, parent).Rect();
        rect.anchorMin = rect.anchorMax = anchor ?? Centre;
        rect.pivot = Centre;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>A node covering its whole parent.</summary>
    public static RectTransform Stretched(string name, Transform? parent)
    {
        var rect = UIElement.Create(name, parent).Rect();
        rect.Stretch();
        return rect;
    }

    /// <summary>A rounded, coloured rectangle.</summary>
    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color, float radius, Vector2? anchor = null)
    {
        var image = Node(name, parent, position, size, anchor).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>A full-screen dimming layer that keeps taps from reaching what lies under the dialog.</summary>
    public static Image Backdrop(Transform parent)
    {
        var image = Stretched("Backdrop", parent).gameObject.AddComponent<Image>();
        image.color = Palette.Backdrop;
        return image;
    }

    /// <summary>A text label that lets taps through.</summary>
    public static Text Label(string name, Transform parent, string text, float fontSize, Color color, Vector2 position, Vector2 size,
        Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = false)
    {
        var label = Node(name, parent, position, size, anchor).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.shadow = shadow;
        return label;
    }

    /// <summary>A named picture that lets taps through.</summary>
    public static Image Icon(string name, Transform parent, string icon, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        var image = Node(name, parent, position, size, anchor).gameObject.AddComponent<Image>();
        image.sprite = Sprite.Icon(icon);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Width of the focus outline round a button, in canvas units.</summary>
    public const float FocusRingWidth = 7f;

    /// <summary>
    /// A rounded button that runs <paramref name="onClick"/> when clicked, with a gold outline behind it that
    /// shows while keyboard or gamepad focus is on it.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, float radius, Action onClick, Vector2? anchor = null)
    {
        var ring = FocusRing(name, parent, position, size, radius, anchor);
        var image = Panel(name, parent, position, size, color, radius, anchor);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        button.onClick.AddListener(PlayButtonSound);
        button.focusIndicator = ring;
        return button;
    }

    /// <summary>
    /// The click every button makes when pressed, after what the press does: a press that pauses the game is
    /// silent rather than a click held through the pause.
    /// </summary>
    public static void PlayButtonSound() => SoundController.Instance.PlayButtonSfx();

    /// <summary>
    /// The focus outline: a gold rounded rectangle a ring's width larger than the button, with a dark middle
    /// so that a see-through button shows a ring rather than a gold face; hidden until focused.
    /// </summary>
    public static GameObject FocusRing(string name, Transform parent, Vector2 position, Vector2 size, float radius, Vector2? anchor = null)
    {
        var ring = Panel(name + "Focus", parent, position, size + new Vector2(2f * FocusRingWidth), Palette.Focus,
            radius > 0f ? radius + FocusRingWidth : 12f, anchor);
        ring.raycastTarget = false;
        var middle = Panel("Middle", ring.transform, Vector2.Zero, size, Palette.Glass, radius);
        middle.raycastTarget = false;
        ring.gameObject.SetActive(false);
        return ring.gameObject;
    }

    /// <summary>The button a caption made by <see cref="CaptionButton"/> sits on.</summary>
    public static Button ButtonOf(Text caption) => caption.transform.parent!.gameObject.GetComponent<Button>()!;

    /// <summary>Adds a focus scope to a screen's root: its buttons in Tab order, the first being where the focus starts.</summary>
    public static FocusScope Focusable(RectTransform root, params Selectable[] buttons)
    {
        var scope = root.gameObject.AddComponent<FocusScope>();
        foreach (var button in buttons)
        {
            scope.Add(button);
        }
        scope.primary = buttons.Length > 0 ? buttons[0] : null;
        return scope;
    }

    /// <summary>A rounded button with a centred caption; returns the caption.</summary>
    public static Text CaptionButton(string name, Transform parent, Vector2 position, Vector2 size, Color color, Action onClick,
        float fontSize = 34f, Color? textColor = null)
    {
        var button = Button(name, parent, position, size, color, size.Y / 2f, onClick);
        return Label(name + "Text", button.transform, "", fontSize, textColor ?? Palette.White, Vector2.Zero, size - new Vector2(24f, 8f));
    }

    /// <summary>A white card with a soft lower edge, used as a dialog box.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 size)
    {
        var box = Node(name, parent, Vector2.Zero, size);
        var shade = Panel("Shade", box, new Vector2(0f, -8f), size, Palette.CardShade, 44f);
        shade.raycastTarget = true;
        Panel("Face", box, Vector2.Zero, size, Palette.Card, 44f);
        return box;
    }
}

/*
 * Builds a mock heads-up display from engine UI elements and animates it with no game state behind
 * it. Build creates the canvas, puts a DemoHud on it and lays out the elements through the small
 * helpers, keeping in the public fields the ones that change later. Each frame Update works out
 * the fills and the status fade from the clock alone, while OnPlay, hooked to the button, counts
 * taps, changes two texts and fires the particle burst. The gem, coin and level figures are fixed
 * text.
 */
using System.Globalization;
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Desktop.Demo;

/// <summary>The demo's HUD: counters, a level bar, a timer, a meter, a button that changes a label, a slider.</summary>
internal sealed class DemoHud : Behaviour
{
    /// <summary>
    /// Only OnPlay changes this; its value gives the button's number and, by being odd or even, the
    /// status word.
    /// </summary>
    private int taps;

    /// <summary>
    /// Build fills in these references after AddComponent has returned, so Update and OnPlay check
    /// each one for null before using it.
    /// </summary>
    public Image? progress;
    public Image? timer;
    public Image? meter;
    public CanvasGroup? pulse;
    public Text? status;
    public Text? buttonLabel;
    public ParticleSystem? burst;

    public static void Build()
    {
        var canvas = Canvas.Create("HUD");
        var root = canvas.transform;
        var hud = canvas.gameObject.AddComponent<DemoHud>();
        var navy = Color.FromHex("#2B2F4A").WithAlpha(0.38f);

        // Anchor (0, 1) is the parent's top left corner and offsets grow to the right and up,
        // hence the negative y. The radius is half the height (34 of 68), which rounds the ends
        // fully; the other panels keep the same ratio.
        var gems = Panel(root, new Vector2(0f, 1f), new Vector2(118f, -58f), new Vector2(196f, 68f), navy, 34f);
        Icon(gems, "gem", new Vector2(-62f, 0f), 56f);
        Label(gems, "12", new Vector2(26f, 0f), new Vector2(110f, 60f), 42f, TextAnchor.MiddleLeft);
        var coins = Panel(root, new Vector2(1f, 1f), new Vector2(-118f, -58f), new Vector2(196f, 68f), navy, 34f);
        Icon(coins, "coin", new Vector2(-62f, 0f), 56f);
        Label(coins, "250", new Vector2(26f, 0f), new Vector2(110f, 60f), 42f, TextAnchor.MiddleLeft);

        var logo = Place(UIElement.Create("Logo", root), new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(440f, 220f));
        logo.gameObject.AddComponent<Image>().sprite = Sprite.Icon("logo");

        Label(root, "LEVEL 13", new Vector2(0f, -352f), new Vector2(400f, 44f), 34f, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f));
        var bar = Panel(root, new Vector2(0.5f, 1f), new Vector2(0f, -398f), new Vector2(380f, 30f), Color.white.WithAlpha(0.45f), 15f);
        hud.progress = Fill(bar, FillMethod.Horizontal, Color.FromHex("#FFD23F"), 15f);

        var clock = Panel(root, new Vector2(1f, 1f), new Vector2(-72f, -160f), new Vector2(92f, 92f), navy, 46f);
        // At 80 units inside a 92 unit panel, the dial leaves a 6 unit rim of the panel showing
        // all round.
        hud.timer = Icon(clock, "circle", Vector2.Zero, 80f);
        hud.timer.color = Color.FromHex("#7FE0C9");
        hud.timer.type = ImageType.Filled;
        hud.timer.fillMethod = FillMethod.Radial360;
        Icon(clock, "star", Vector2.Zero, 46f);

        var gauge = Panel(root, new Vector2(0f, 0.5f), new Vector2(44f, 60f), new Vector2(28f, 240f), navy, 14f);
        hud.meter = Fill(gauge, FillMethod.Vertical, Color.FromHex("#FF5FA2"), 14f);

        var statusLabel = Label(root, "TAP TO START", new Vector2(0f, 345f), new Vector2(600f, 80f), 60f, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f));
        hud.status = statusLabel;
        // The group sits on the label's own object, so the fade in Update touches the status text
        // and not the rest of the HUD.
        hud.pulse = statusLabel.gameObject.AddComponent<CanvasGroup>();

        var buttonRect = Panel(root, new Vector2(0.5f, 0f), new Vector2(0f, 225f), new Vector2(330f, 108f), Color.FromHex("#FF6F61"), 54f);
        var button = buttonRect.gameObject.AddComponent<Button>();
        // Panel has already added the Image that GetComponent finds here, so the button's graphic
        // is its own background.
        button.targetGraphic = buttonRect.gameObject.GetComponent<Image>();
        hud.buttonLabel = Label(buttonRect, "PLAY", Vector2.Zero, new Vector2(320f, 100f), 52f, TextAnchor.MiddleCenter);
        button.onClick.AddListener(hud.OnPlay);

        var badge = Place(UIElement.Create("Badge", root), new Vector2(0.5f, 0f), new Vector2(150f, 282f), new Vector2(92f, 92f));
        badge.localEulerAngles = new Vector3(0f, 0f, 16f);
        badge.gameObject.AddComponent<Image>().sprite = Sprite.Icon("star");
        // As a child of the badge, the label takes on its 16 degree tilt.
        Label(badge, "NEW", new Vector2(0f, -2f), new Vector2(90f, 30f), 20f, TextAnchor.MiddleCenter).color = Color.FromHex("#8A4B00");

        var hand = Place(UIElement.Create("Hand", root), new Vector2(0.5f, 0f), new Vector2(170f, 150f), new Vector2(130f, 130f));
        hand.localEulerAngles = new Vector3(0f, 0f, 28f);
        hand.gameObject.AddComponent<Image>().sprite = Sprite.Icon("hand");
        // DemoBob takes its rest position in Start and then rewrites localPosition every frame, so
        // the hand must be placed before that. The height is in canvas units here, far above the
        // 0.15 default meant for world objects.
        hand.gameObject.AddComponent<DemoBob>().height = 10f;

        Label(root, "SOUND", new Vector2(0f, 132f), new Vector2(360f, 36f), 26f, TextAnchor.MiddleLeft, new Vector2(0.5f, 0f));
        BuildSlider(root);

        var burstObject = new GameObject("Burst");
        // The burst is a world object with no canvas parent, so its position and sizes are in
        // world units. It is only set up here; OnPlay starts it.
        burstObject.transform.position = new Vector3(0f, 0.3f, 0f);
        hud.burst = burstObject.AddComponent(new ParticleSystem(120));
        hud.burst.burstCount = 40;
        hud.burst.startSpeed = 3.5f;
        hud.burst.startLifetime = 0.9f;
        hud.burst.startSize = 0.16f;
        hud.burst.startColor = Color.FromHex("#7EC8F8");
        hud.burst.startColor2 = Color.white;
        hud.burst.coneAngle = 50f;
        hud.burst.gravityModifier = 0.6f;
    }

    /// <summary>
    /// Each value depends on the current time and not on the previous frame, so the frame rate does
    /// not alter the speed of the motion.
    /// </summary>
    protected override void Update()
    {
        var t = Time.time;
        if (progress is not null)
        {
            // Sweeps from 0.15 up to 1 in 5 seconds, then jumps back. At 2.5 seconds the remainder
            // is 0.5 and the fill 0.575.
            progress.fillAmount = 0.15f + 0.85f * (t * 0.2f % 1f);
        }
        if (timer is not null)
        {
            // The product and remainder are taken before the subtraction, so the dial drains from
            // full in 4 seconds and starts again: 0.75 after one second, 1 again at four.
            timer.fillAmount = 1f - t * 0.25f % 1f;
        }
        if (meter is not null)
        {
            // Swings between 0.1 and 0.9, so the gauge never looks quite empty or full; one swing
            // takes about 4.8 seconds.
            meter.fillAmount = 0.5f + 0.4f * MathF.Sin(t * 1.3f);
        }
        if (pulse is not null)
        {
            // Alpha stays between 0.4 and 1, so the text dims but does not vanish; a pulse lasts
            // about 2.1 seconds.
            pulse.alpha = 0.7f + 0.3f * MathF.Cos(t * 3f);
        }
    }

    private void OnPlay()
    {
        // Counted first, so the first press shows "TAPPED 1" and, 1 being odd, "NICE!"; the second
        // shows "TAPPED 2" and "AGAIN!".
        taps++;
        if (buttonLabel is not null)
        {
            buttonLabel.text = "TAPPED " + taps.ToString(CultureInfo.InvariantCulture);
        }
        if (status is not null)
        {
            status.text = taps % 2 == 1 ? "NICE!" : "AGAIN!";
        }
        burst?.Play();
    }

    private static void BuildSlider(Transform root)
    {
        var track = Panel(root, new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(360f, 26f), Color.FromHex("#2B2F4A").WithAlpha(0.35f), 13f);
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = UIElement.Create("Fill", track).Rect();
        // These anchors span the track's full height but none of its width, and the zero sizeDelta
        // adds nothing, so the fill starts with no width at the left edge.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0f, 1f);
        fill.pivot = new Vector2(0f, 0.5f);
        fill.sizeDelta = Vector2.Zero;
        fill.anchoredPosition = Vector2.Zero;
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = Color.FromHex("#7FE0C9");
        fillImage.cornerRadius = 13f;
        var handle = UIElement.Create("Handle", track).Rect();
        handle.sizeDelta = new Vector2(46f, 46f);
        handle.anchoredPosition = Vector2.Zero;
        handle.gameObject.AddComponent<Image>().sprite = Sprite.Icon("circle");
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Set last, when the slider already has both the fill and the handle that show its value.
        slider.value = 0.7f;
    }

    private static RectTransform Place(GameObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = obj.Rect();
        // Both anchors share one point, so the rect does not stretch with its parent and sizeDelta
        // is its actual size.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    private static RectTransform Panel(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var rect = Place(UIElement.Create("Panel", parent), anchor, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return rect;
    }

    private static Image Icon(Transform parent, string name, Vector2 position, float size)
    {
        // The name serves both as the object's name and as the key of the sprite, so it must be
        // one that Sprite.Icon knows.
        var rect = Place(UIElement.Create(name, parent), new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = Sprite.Icon(name);
        return image;
    }

    private static Image Fill(Transform parent, FillMethod method, Color color, float radius)
    {
        var rect = UIElement.Create("Fill", parent).Rect();
        // The rect covers its whole parent and keeps that size; callers show progress through the
        // image's fillAmount, not by resizing.
        rect.Stretch();
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.type = ImageType.Filled;
        image.fillMethod = method;
        return image;
    }

    private static Text Label(Transform parent, string content, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment, Vector2? anchor = null)
    {
        // A nonzero Vector2 cannot be a default argument, so null stands for the parent's centre.
        // Labels placed directly on the canvas pass an anchor of their own.
        var rect = Place(UIElement.Create("Label", parent), anchor ?? new Vector2(0.5f, 0.5f), position, size);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.shadow = true;
        return text;
    }
}

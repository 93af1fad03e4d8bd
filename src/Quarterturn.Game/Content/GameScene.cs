/*
 * Assembles the game scene from code, gathering its parts in shared reference holders that other
 * code reads. Build fills the colour and sprite tables first, then GameRefs with the UI, sound,
 * path, player and camera parts, and then the loading overlay on a canvas of its own. The order
 * matters at the end: the application controller is created only when the holders are complete.
 */
using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.Audio;
using Quarterturn.Game.Content.Player;
using Quarterturn.Game.Content.UI;
using Quarterturn.Game.Content.World;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Content;

/// <summary>
/// Builds the game scene: the colour tables, the holders of scene references, the UI canvas, the loading
/// overlay and, last, the application controller whose creation starts the game.
/// </summary>
public static class GameScene
{
    /// <summary>Sorting order of the loading overlay's canvas: above every screen.</summary>
    public const int LoadingCanvasOrder = 100;

    /// <summary>Background colours of the loading overlay, one per level in turn.</summary>
    public static readonly Color[] GroundColors =
    [
        Color.FromHex("#F2A65A"),
        Color.FromHex("#5AB1F2"),
        Color.FromHex("#8E6CE0"),
        Color.FromHex("#4FC48B"),
        Color.FromHex("#E8607A"),
        Color.FromHex("#F2D15A"),
    ];

    public static void Build()
    {
        var icons = new GameObject("UIIconsData").AddComponent<UIIconsData>();
        // A copy, so that a change to the scene's table leaves the static one intact. Colors.Fill
        // keeps this table because it is not empty.
        icons.groundColor = (Color[])GroundColors.Clone();
        icons.coin = Sprite.Icon("coin");
        Colors.Fill(icons);
        icons.levelDigits = new Sprite[10];
        // The array index must equal the digit, so that a level such as 27 can be drawn from
        // entries 2 and 7.
        for (var digit = 0; digit < 10; digit++)
        {
            icons.levelDigits[digit] = Sprite.Digit(digit);
        }

        var refs = new GameObject("GameRefs").AddComponent<GameRefs>();
        var canvas = Canvas.Create("Canvas");
        var views = UIElement.Create("Views", canvas.transform);
        Stretch(views.Rect());
        refs.viewRefs = views.AddComponent<ViewRefs>();
        refs.viewRefs.viewContainer = views.transform;
        refs.gamePlayRefs = HudTemplate.Build(canvas.transform);
        refs.soundRefs = SoundContent.Build();
        refs.pathRefs = PathContent.Build();
        refs.playerRefs = PlayerContent.Build();
        refs.cameraRefs = CameraRig.Build();

        var fade = UIElement.Create("Fade", canvas.transform);
        Stretch(fade.Rect());
        // Starts fully transparent and ignores pointer input, so this full-screen image does not
        // take taps meant for the controls under it.
        refs.fadeImage = fade.AddComponent<Image>();
        refs.fadeImage.color = Color.clear;
        refs.fadeImage.raycastTarget = false;

        refs.loadingRefs = BuildLoadingOverlay();

        // Must stay the last step: a controller started earlier could meet reference fields that
        // are still null.
        new GameObject("ApplicationController").AddComponent<ApplicationController>();
    }

    /// <summary>
    /// Creates the overlay's children from back to front: a black backing, the coloured background,
    /// then logo, texts and bar. The background's colour, the hint and the progress text are left
    /// unset here, to be filled through the returned LoadingRefs.
    /// </summary>
    private static LoadingRefs BuildLoadingOverlay()
    {
        var canvas = Canvas.Create("LoadingCanvas", LoadingCanvasOrder);
        var overlay = UIElement.Create("LoadingOverlay", canvas.transform);
        Stretch(overlay.Rect());
        var loading = overlay.AddComponent<LoadingRefs>();

        var dummy = UIElement.Create("DummyBg", overlay.transform);
        Stretch(dummy.Rect());
        dummy.AddComponent<Image>().color = Color.black;
        loading.dummyBg = dummy;

        var background = UIElement.Create("LoadingBg", overlay.transform);
        Stretch(background.Rect());
        loading.loadingBg = background.AddComponent<Image>();

        // The game's logo for the second the overlay stands alone, in the same place as on the boot screen.
        var logo = UIElement.Create("Logo", overlay.transform);
        logo.Rect().anchoredPosition = new Vector2(0f, 120f);
        logo.Rect().sizeDelta = new Vector2(560f, 262f);
        loading.logo = logo.AddComponent<Image>();
        loading.logo.sprite = Sprite.Icon("logo");
        loading.logo.raycastTarget = false;
        var tagline = UIElement.Create("Tagline", overlay.transform);
        // Placed to clear the logo: with centred pivots the logo spans −11 to 251 and this line
        // −58 to −22, which leaves a gap of 11. The boot scene's tagline sits higher, at 50, under
        // a title that is less tall.
        tagline.Rect().anchoredPosition = new Vector2(0f, -40f);
        tagline.Rect().sizeDelta = new Vector2(560f, 36f);
        loading.tagline = tagline.AddComponent<Text>();
        loading.tagline.text = "TAP TO TURN THE BRIDGES";
        loading.tagline.fontSize = 26f;
        loading.tagline.shadow = true;

        var hint = UIElement.Create("HintText", overlay.transform);
        hint.Rect().anchoredPosition = new Vector2(0f, -360f);
        hint.Rect().sizeDelta = new Vector2(560f, 80f);
        loading.hintText = hint.AddComponent<Text>();
        loading.hintText.fontSize = 26f;
        loading.hintText.shadow = true;

        var bar = UIElement.Create("LoadingFillBar", overlay.transform);
        bar.Rect().anchoredPosition = new Vector2(0f, -440f);
        bar.Rect().sizeDelta = new Vector2(400f, 18f);
        loading.loadingFillBar = bar.AddComponent<Image>();
        // Progress shows through fillAmount, from 0 for empty to 1 for full, while the bar's
        // rectangle keeps its width of 400.
        loading.loadingFillBar.type = ImageType.Filled;
        loading.loadingFillBar.fillAmount = 0f;
        // Half the bar's height of 18, which makes the ends fully round; change the two together.
        loading.loadingFillBar.cornerRadius = 9f;

        var progress = UIElement.Create("ProgressText", overlay.transform);
        progress.Rect().anchoredPosition = new Vector2(0f, -480f);
        progress.Rect().sizeDelta = new Vector2(200f, 40f);
        loading.progressText = progress.AddComponent<Text>();
        loading.progressText.fontSize = 24f;
        return loading;
    }

    /// <summary>
    /// Makes an element cover its parent and follow its size. With the anchors on opposite corners,
    /// sizeDelta is the difference from the parent's size, so zero means equally large, not empty.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }
}

/*
 * Builds the start screen's widgets in code and hands the progress bar and its label to a
 * LoadingViewController. Build only lays out the starting state: an empty, hidden bar and a blank
 * label. Whatever moves the progress must work through the two references given to the controller.
 */
using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.UI;

namespace Quarterturn.Game.Content;

/// <summary>The boot scene: the game's title over a deep background, and the progress bar with its label.</summary>
public static class BootScene
{
    /// <summary>The boot scene's name; it is registered first, so the game starts in it.</summary>
    public const string SceneName = "boot";

    public static void Build()
    {
        var canvas = Canvas.Create("BootCanvas");
        var background = UiKit.Stretched("Background", canvas.transform).gameObject.AddComponent<Image>();
        background.color = Palette.Ink;
        UiKit.Label("Title", canvas.transform, "QUARTERTURN", 80f, Palette.White, new Vector2(0f, 120f), new Vector2(640f, 100f), shadow: true);
        UiKit.Label("Tagline", canvas.transform, "TAP TO TURN THE BRIDGES", 26f, Palette.White.WithAlpha(0.7f), new Vector2(0f, 50f), new Vector2(560f, 36f));

        var track = UiKit.Panel("ProgressBar", canvas.transform, new Vector2(0f, -260f), new Vector2(440f, 28f), Palette.Track, 14f);
        track.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        var fill = UiKit.Panel("Fill", track.transform, Vector2.Zero, Vector2.Zero, Palette.Coral, 14f);
        fill.raycastTarget = false;
        fill.rectTransform.anchorMin = Vector2.Zero;
        // Both anchors have x = 0 and the panel has no size of its own, so the fill starts with
        // zero width and the full height of the track.
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        slider.fillRect = fill.rectTransform;
        // Hides the fill as well, since it is a child of the track; the label hangs on the canvas
        // and stays active.
        track.gameObject.SetActive(false);

        var label = UiKit.Label("ProgressPercentage", canvas.transform, "", 28f, Palette.White, new Vector2(0f, -310f), new Vector2(440f, 40f));

        // The two fields are still unset while AddComponent runs, so the controller can use them
        // only afterwards.
        var loader = new GameObject("LoadingViewController").AddComponent<LoadingViewController>();
        loader.slider = slider;
        loader.progressPercentage = label;
    }
}

using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.Hud;

namespace Quarterturn.Game.Content.UI;

/// <summary>
/// The HUD: a gem counter in the top-left corner, the quick-settings tab in the top-right one that slides
/// out the sound and vibration switches, the tutorial hand under the play label, and the (unused) progression bar.
/// </summary>
public static class HudTemplate
{
    /// <summary>How much of the settings panel shows while it is closed: the tab with its gear.</summary>
    public const float TabWidth = 86f;

    /// <summary>Room between the closed tab and the window's right edge.</summary>
    public const float TabMargin = 14f;



    public static GamePlayRefs Build(Transform canvas)
    {
        var root = UiKit.Stretched("GamePlay", canvas);
        var refs = root.gameObject.AddComponent<GamePlayRefs>();
        var handler = root.gameObject.AddComponent<GamePlayEventHandler>();
        var hud = UiKit.Stretched("HUD", root);
        refs.uiContainer = hud.gameObject;

        UiKit.Panel("GemPill", hud, new Vector2(112f, -70f), new Vector2(184f, 72f), Palette.Glass, 36f, UiKit.TopLeft).raycastTarget = false;
        refs.gemIcon = UiKit.Icon("GemIcon", hud, "gem", new Vector2(56f, -70f), new Vector2(52f, 52f), Palette.White, UiKit.TopLeft).transform;
        refs.gemCount = UiKit.Label("GemCount", hud, "0", 34f, Palette.White, new Vector2(140f, -70f), new Vector2(110f, 48f), UiKit.TopLeft);
        var flyingGem = UiKit.Icon("FlyingGem", hud, "gem", new Vector2(0f, -40f), new Vector2(60f, 60f), Palette.White);
        flyingGem.gameObject.SetActive(false);
        refs.animationGem = flyingGem.transform;

        BuildSettingsPanel(hud, refs, handler);
        // In play the settings tab is away: the pause button and the level's name take the top.
        var pause = UiKit.Button("Pause", hud, new Vector2(-70f, -70f), new Vector2(84f, 84f), Palette.Glass, 42f, handler.PauseGame, UiKit.TopRight);
        UiKit.Icon("PauseIcon", pause.transform, "pause", Vector2.Zero, new Vector2(46f, 46f), Palette.White);
        refs.pauseButton = pause;
        pause.gameObject.SetActive(false);
        refs.levelText = UiKit.Label("LevelName", hud, "", 34f, Palette.White, new Vector2(0f, -70f), new Vector2(300f, 50f), UiKit.Top, shadow: true);
        refs.levelText.gameObject.SetActive(false);
        BuildTutorial(hud, refs, handler);
        BuildProgression(hud, refs);
        BuildControlsHelp(root, refs, handler);
        refs.countInText = UiKit.Label("CountIn", hud, "", 220f, Palette.White, new Vector2(0f, 330f), new Vector2(400f, 260f), shadow: true);
        refs.countInText.gameObject.SetActive(false);
        return refs;
    }

    private static void BuildSettingsPanel(RectTransform hud, GamePlayRefs refs, GamePlayEventHandler handler)
    {
        // A zero-size dock on the right edge keeps the panel's local x independent of the window's width.
        // It sits above the tallest dialog card, since the HUD is drawn (and clicked) over every screen.
        // Closed, only the tab shows, a pill of its own a margin in from the edge; the panel's glass comes with
        // the slide (see the HUD's view controller).
        var dock = UiKit.Node("SettingsDock", hud, new Vector2(-TabMargin, -70f), Vector2.Zero, UiKit.TopRight);
        refs.settingsContainer = dock.gameObject;
        var panel = UiKit.Panel("SettingsPanel", dock, new Vector2(-TabWidth, 0f), new Vector2(380f, 96f), Palette.Glass, 48f);
        panel.rectTransform.pivot = UiKit.Left;
        panel.rectTransform.anchoredPosition = new Vector2(-TabWidth, 0f);
        refs.settingsTransform = panel.transform;

        // The tab's own picture (a speaker with buzz lines): the gear belongs to the menu's settings screen.
        refs.panelColor = Palette.Glass;
        refs.tabClosedColor = Palette.Glass;
        refs.tabOpenColor = Palette.White.WithAlpha(0.12f);
        panel.color = Palette.Glass.WithAlpha(0f);
        var tab = UiKit.Button("Open", panel.transform, new Vector2(TabWidth / 2f + 2f, 0f), new Vector2(76f, 76f), refs.tabClosedColor, 38f, handler.ShowSettings, UiKit.Left);
        UiKit.Icon("QuickSettings", tab.transform, "quicksettings", Vector2.Zero, new Vector2(50f, 50f), Palette.White);
        refs.settingsButton = tab;
        (refs.sfxObj, refs.sfxButton) = Switch(panel.transform, "Sound", "sound", TabWidth + 68f, handler.ChangeSfxState);
        (refs.vibrationObj, refs.vibrationButton) = Switch(panel.transform, "Vibration", "vibration", TabWidth + 172f, handler.ChangeVibrationState);
    }

    /// <summary>What the controls card lists, a key and what it does on each line.</summary>
    public static readonly (string Keys, string Does)[] ControlLines =
    [
        ("Click, Space, Enter", "tap (turns the bridges)"),
        ("Arrows, Tab", "move between buttons"),
        ("Escape, Backspace", "back; in play, pause"),
        ("F1", "these controls"),
        ("F11", "full screen on and off"),
        ("F12", "screenshot"),
        ("Gamepad A / B / Start", "tap / back / pause"),
    ];

    private static void BuildControlsHelp(RectTransform root, GamePlayRefs refs, GamePlayEventHandler handler)
    {
        var help = UiKit.Stretched("ControlsHelp", root);
        refs.controlsHelp = help.gameObject;
        // A click beside the card closes it, as Escape and the button do.
        var backdrop = UiKit.Backdrop(help);
        var closeByBackdrop = backdrop.gameObject.AddComponent<Button>();
        closeByBackdrop.onClick.AddListener(handler.CloseControlsHelp);
        var height = 200f + ControlLines.Length * 62f;
        var card = UiKit.Card("Card", help, new Vector2(580f, height));
        // A little low, clear of the menu's round buttons in the top-left corner.
        card.anchoredPosition = new Vector2(0f, -90f);
        var top = height / 2f;
        UiKit.Label("Title", card, "CONTROLS", 44f, Palette.Ink, new Vector2(0f, top - 60f), new Vector2(520f, 56f));
        for (var i = 0; i < ControlLines.Length; i++)
        {
            var y = top - 130f - i * 62f;
            UiKit.Label("Keys" + i, card, ControlLines[i].Keys, 24f, Palette.Ink, new Vector2(-135f, y), new Vector2(260f, 56f), alignment: Engine.UI.TextAnchor.MiddleLeft);
            UiKit.Label("Does" + i, card, ControlLines[i].Does, 22f, Palette.InkSoft, new Vector2(140f, y), new Vector2(270f, 56f), alignment: Engine.UI.TextAnchor.MiddleLeft);
        }
        var close = UiKit.CaptionButton("Close", card, new Vector2(0f, -top + 60f), new Vector2(240f, 76f), Palette.Green, handler.CloseControlsHelp, 30f);
        close.text = "GOT IT";
        UiKit.Focusable(help, UiKit.ButtonOf(close));
        help.gameObject.SetActive(false);
    }

    private static (Image Icon, Button Button) Switch(Transform panel, string name, string icon, float x, Action onClick)
    {
        var button = UiKit.Button(name, panel, new Vector2(x, 0f), new Vector2(80f, 80f), Palette.White.WithAlpha(0.12f), 40f, onClick, UiKit.Left);
        // Out of reach until the panel slides open.
        button.interactable = false;
        return (UiKit.Icon(name + "Icon", button.transform, icon, Vector2.Zero, new Vector2(50f, 50f), Palette.White), button);
    }

    private static void BuildTutorial(RectTransform hud, GamePlayRefs refs, GamePlayEventHandler handler)
    {
        // Low in the right-hand corner: the lane runs from the lower left through the middle, and the hand must
        // not hide it while the level is played.
        refs.tutorialHand = UiKit.Icon("TutorialHand", hud, "hand", new Vector2(-90f, 120f), new Vector2(100f, 100f), Palette.White, new Vector2(1f, 0f)).gameObject;
        // The lesson's prompt stands over the hand; its word after a fall stands over the menu's call to play.
        refs.tapNowText = UiKit.Label("TapNow", hud, "TAP NOW", 56f, Palette.Gold, new Vector2(-185f, 215f), new Vector2(300f, 72f), new Vector2(1f, 0f), shadow: true);
        refs.tapNowText.gameObject.SetActive(false);
        refs.tutorialHintText = UiKit.Label("TutorialHint", hud, "", 26f, Palette.Gold, new Vector2(0f, 400f), new Vector2(600f, 60f), UiKit.Bottom, shadow: true);
        refs.tutorialHintText.gameObject.SetActive(false);

        var tutorial = UiKit.Stretched("Tutorial", hud);
        refs.tutorialContainer = tutorial.gameObject;
        UiKit.Label("Caption", tutorial, GameConstants.TutorialText, 34f, Palette.White, new Vector2(0f, 380f), new Vector2(560f, 50f), UiKit.Bottom, shadow: true);
        var next = UiKit.CaptionButton("Next", tutorial, new Vector2(0f, -220f), new Vector2(260f, 84f), Palette.Coral, handler.EndTutorial, 32f);
        next.text = "GOT IT";
        refs.tutorialNextButton = next.transform.parent!.gameObject;
        refs.tutorialNextButton.SetActive(false);
        tutorial.gameObject.SetActive(false);
    }

    private static void BuildProgression(RectTransform hud, GamePlayRefs refs)
    {
        refs.offColor = Palette.Slate;
        refs.onColor = Palette.Green;
        var bar = UiKit.Panel("Progression", hud, new Vector2(0f, -150f), new Vector2(360f, 22f), Palette.Glass, 11f, UiKit.Top);
        bar.raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        var fill = UiKit.Panel("Fill", bar.transform, Vector2.Zero, Vector2.Zero, Palette.Coral, 11f);
        fill.raycastTarget = false;
        fill.rectTransform.anchorMin = Vector2.Zero;
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        slider.fillRect = fill.rectTransform;
        refs.levelProgressionSlider = slider;
        refs.sliderStartImage = UiKit.Panel("Start", bar.transform, new Vector2(-190f, 0f), new Vector2(36f, 36f), Palette.Coral, 18f);
        refs.sliderEndImage = UiKit.Panel("End", bar.transform, new Vector2(190f, 0f), new Vector2(36f, 36f), refs.offColor, 18f);
        // Nothing in the game fills the bar, so it stays out of sight rather than showing an empty track.
        bar.gameObject.SetActive(false);
    }
}

using System.Numerics;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Content.UI;

/// <summary>
/// The main menu: the whole screen is the play button, "Tap To Start" pulses near the bottom, the settings
/// button sits in the top-left corner and a see-through button over the logo on the path reveals the level slider.
/// </summary>
public static class MainMenuTemplate
{
    /// <summary>One reward coin; the pool copies it.</summary>
    public static readonly Prefab Coin = new("RewardCoin", BuildCoin);

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.Stretched(nameof(Views.MainMenu), parent);
        var refs = root.gameObject.AddComponent<MainMenuRefs>();
        var handler = root.gameObject.AddComponent<MainMenuEventHandler>();

        var play = UiKit.Stretched("PlayButton", root).gameObject;
        play.AddComponent<Image>().color = Engine.Rendering.Color.clear;
        var playButton = play.AddComponent<Button>();
        playButton.onClick.AddListener(handler.Play);
        playButton.onClick.AddListener(UiKit.PlayButtonSound);
        // The whole screen: the mouse is always over it, and must not pull the keys' focus onto it.
        playButton.focusFollowsPointer = false;

        // The logo stands on the path, so the hidden button over it is see-through; the tagline sits above the play text.
        UiKit.Button("Title", root, new Vector2(0f, -260f), new Vector2(520f, 170f), Engine.Rendering.Color.clear, 0f, handler.ApplyHack, UiKit.Top);
        UiKit.Label("Tagline", root, "TAP TO TURN THE BRIDGES", 26f, Palette.White.WithAlpha(0.9f), new Vector2(0f, 320f), new Vector2(560f, 36f), UiKit.Bottom, shadow: true);

        // The whole screen is the play button, so its focus shows as a ring round the play label.
        // Its focus shows as a gold bar under the play label: a ring's dark middle would stand as a pill over the sky.
        var playFocus = UiKit.Panel("PlayFocus", root, new Vector2(0f, 208f), new Vector2(300f, 8f), Palette.Focus, 4f, UiKit.Bottom);
        playFocus.raycastTarget = false;
        playFocus.gameObject.SetActive(false);
        playButton.focusIndicator = playFocus.gameObject;
        refs.playText = UiKit.Label("PlayText", root, "", 52f, Palette.White, new Vector2(0f, 250f), new Vector2(560f, 70f), UiKit.Bottom, shadow: true);

        var settings = UiKit.Button("SettingsButton", root, new Vector2(70f, -170f), new Vector2(92f, 92f), Palette.Glass, 46f, handler.ShowSettings, UiKit.TopLeft);
        UiKit.Icon("Gear", settings.transform, "gear", Vector2.Zero, new Vector2(54f, 54f), Palette.White);
        refs.settingsButton = settings;
        var help = UiKit.Button("HelpButton", root, new Vector2(70f, -280f), new Vector2(92f, 92f), Palette.Glass, 46f, handler.ShowControls, UiKit.TopLeft);
        UiKit.Label("HelpMark", help.transform, "?", 52f, Palette.White, Vector2.Zero, new Vector2(80f, 80f));
        refs.helpButton = help;

        // Submit keys tap (play) while nothing is focused; arrows and Tab reach the settings buttons, and the
        // HUD's quick settings join them when the menu first opens.
        var scope = UiKit.Focusable(root, playButton, settings, help);
        scope.primary = null;
        scope.takesUnfocusedSubmit = false;

        // The cash counter is the coins' landing place; the game awards no coins, so it shows nothing.
        var cash = UiKit.Node("Cash", root, new Vector2(70f, -270f), new Vector2(92f, 60f), UiKit.TopLeft);
        refs.cashTransform = cash;
        refs.cash = UiKit.Label("CashText", cash, "", 30f, Palette.White, Vector2.Zero, new Vector2(160f, 44f), shadow: true);

        BuildLevelSlider(root, handler);
        BuildWarning(root, refs);

        var rewards = UiKit.Stretched("RewardLayer", root);
        refs.rewardAnimationContainer = rewards.gameObject;
        var coin = Coin.Instantiate(rewards);
        coin.SetActive(false);
        refs.rewardAnimationItem = coin.GetComponent<Image>()!;

        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    private static void BuildLevelSlider(RectTransform root, MainMenuEventHandler handler)
    {
        handler.speedText = UiKit.Label("LevelText", root, "", 40f, Palette.White, new Vector2(0f, -440f), new Vector2(300f, 56f), UiKit.Top, shadow: true);
        var track = UiKit.Panel("LevelSlider", root, new Vector2(0f, -500f), new Vector2(440f, 30f), Palette.Glass, 15f, UiKit.Top);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 99f;
        slider.wholeNumbers = true;
        var fill = UiKit.Panel("Fill", track.transform, Vector2.Zero, Vector2.Zero, Palette.Coral, 15f);
        fill.raycastTarget = false;
        fill.rectTransform.anchorMin = Vector2.Zero;
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        var handle = UiKit.Panel("Handle", track.transform, Vector2.Zero, new Vector2(44f, 44f), Palette.White, 22f);
        handle.raycastTarget = false;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.onValueChanged.AddListener(_ => handler.UpdateSpeed());
        handler.speedSlider = slider;
    }

    private static void BuildWarning(RectTransform root, MainMenuRefs refs)
    {
        var banner = UiKit.Node("Warning", root, new Vector2(0f, -60f), new Vector2(520f, 90f));
        refs.warningBGImage = UiKit.Panel("WarningBg", banner, Vector2.Zero, new Vector2(520f, 84f), Palette.Ink, 42f);
        refs.warningBGImage.raycastTarget = false;
        refs.warningBGImage.gameObject.SetActive(false);
        refs.warningText = UiKit.Label("WarningText", banner, "", 30f, Palette.White, Vector2.Zero, new Vector2(500f, 60f));
        refs.warningText.gameObject.SetActive(false);
    }

    private static GameObject BuildCoin(Transform? parent)
    {
        var coin = UIElement.Create("RewardCoin", parent);
        coin.Rect().sizeDelta = new Vector2(56f, 56f);
        var image = coin.AddComponent<Image>();
        image.sprite = Engine.Rendering.Sprite.Icon("coin");
        image.raycastTarget = false;
        return coin;
    }
}

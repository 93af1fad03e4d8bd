/*
 * Builds the settings screen as one inactive object tree and records its parts in a refs
 * component. Build lays out the card and calls Row once per setting; Row returns the caption, knob
 * and ON/OFF texts, which go into the matching refs fields. SwitchOf later climbs from a stored
 * knob back to its button to set up the focus order, so the rows must exist before that step.
 */
using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.UI.Settings;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Content.UI;

/// <summary>The settings card: four rows with an OFF | knob | ON switch each, rate-us and support buttons, a close button.</summary>
public static class SettingsTemplate
{
    /// <summary>
    /// Width of the switch pill, and the base for the caption's position: -250 + 150 = -100 as the
    /// centre of a 300 wide label puts its left edge at -250, flush with the pill.
    /// </summary>
    private const float RowWidth = 500f;

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.Stretched(nameof(Views.Settings), parent);
        var refs = root.gameObject.AddComponent<SettingsRefs>();
        var handler = root.gameObject.AddComponent<SettingsEventHandler>();
        UiKit.Backdrop(root);

        // Rows sit 130 apart, from 230 down to -160. A row covers y + 54 to y - 60, so the next
        // one starts 16 below it.
        var box = UiKit.Card("Dialog", root, new Vector2(560f, 860f));
        refs.dialogContainer = box;
        refs.headerText = UiKit.Label("Header", box, "", 50f, Palette.Ink, new Vector2(0f, 356f), new Vector2(420f, 64f));

        refs.closeButton = UiKit.Button("Close", box, new Vector2(236f, 386f), new Vector2(84f, 84f), Palette.Coral, 42f, handler.CloseSettings);
        UiKit.Icon("Cross", refs.closeButton.transform, "close", Vector2.Zero, new Vector2(40f, 40f), Palette.White);

        (refs.soundText, refs.soundToggleObj, refs.soundOnText, refs.soundOffText) = Row(box, "Sound", 230f, handler.ChangeSoundState);
        (refs.musicText, refs.musicToggleObj, refs.musicOnText, refs.musicOffText) = Row(box, "Music", 100f, handler.ChangeMusicState);
        (refs.notificationsText, refs.notificationsToggleObj, refs.notificationsOnText, refs.notificationsOffText) =
            Row(box, "Notifications", -30f, handler.ChangeNotificationsState);
        (refs.vibrationText, refs.vibrationToggleObj, refs.vibrationOnText, refs.vibrationOffText) = Row(box, "Vibration", -160f, handler.ChangeVibrationState);

        refs.rateUsText = UiKit.CaptionButton("RateUs", box, new Vector2(-125f, -320f), new Vector2(230f, 92f), Palette.Coral, handler.RateUs, 30f);
        refs.supportText = UiKit.CaptionButton("Support", box, new Vector2(125f, -320f), new Vector2(230f, 92f), Palette.Blue, handler.Support, 30f);
        // The close button is created early but listed last, so focus begins at the sound switch
        // and runs down the card first.
        UiKit.Focusable(root, SwitchOf(refs.soundToggleObj), SwitchOf(refs.musicToggleObj), SwitchOf(refs.notificationsToggleObj),
            SwitchOf(refs.vibrationToggleObj), UiKit.ButtonOf(refs.rateUsText), UiKit.ButtonOf(refs.supportText), refs.closeButton);

        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    // The knob sits on the track, which sits on the switch button.
    private static Button SwitchOf(Transform knob) => knob.parent!.parent!.gameObject.GetComponent<Button>()!;

    /// <summary>A caption and, under it, a dark pill that is the switch button: OFF, the track with its knob, ON.</summary>
    private static (Text Caption, Transform Knob, Text On, Text Off) Row(RectTransform box, string name, float y, Action onClick)
    {
        var caption = UiKit.Label(name + "Caption", box, "", 30f, Palette.Ink, new Vector2(-RowWidth / 2f + 150f, y + 34f), new Vector2(300f, 40f),
            alignment: TextAnchor.MiddleLeft);
        // The whole pill is one button, so a press on OFF, ON or the track runs the same onClick.
        var pill = UiKit.Button(name + "Switch", box, new Vector2(0f, y - 24f), new Vector2(RowWidth, 72f), Palette.Ink, 36f, onClick);
        var off = UiKit.Label("Off", pill.transform, "", 28f, Palette.White, new Vector2(-170f, 0f), new Vector2(110f, 40f));
        var on = UiKit.Label("On", pill.transform, "", 28f, Palette.White, new Vector2(170f, 0f), new Vector2(110f, 40f));
        // The dimmed OFF and the knob at x = 49, on the ON side, form the look of a switched-on
        // row as the starting state.
        off.alpha = 0.58f;
        var track = UiKit.Panel("Track", pill.transform, Vector2.Zero, new Vector2(160f, 48f), Palette.Track, 24f);
        // Neither the track nor the knob takes pointer hits, which leaves them to the pill
        // underneath.
        track.raycastTarget = false;
        var knob = UiKit.Panel("Knob", track.transform, new Vector2(49f, 0f), new Vector2(56f, 40f), Palette.Coral, 20f);
        knob.raycastTarget = false;
        // On comes before Off here, and Build unpacks by position; both are Text, so a swap would
        // compile unnoticed.
        return (caption, knob.transform, on, off);
    }
}

/*
 * Builds four modal dialogs as object trees, each under a stretched root that carries a refs
 * component and an event handler. The builders share one order: root and components, backdrop,
 * card, contents, focus scope, then deactivation. Widgets that other code needs are stored in the
 * refs, and button clicks are bound to the handler's methods. Nothing is kept between calls, so a
 * second call makes a second, independent dialog.
 */
using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Content.UI;

/// <summary>The dialog cards: confirmation, level end, rate us and pause.</summary>
public static class DialogTemplates
{
    /// <summary>
    /// Returns the root inactive, with header, description and both captions still empty; they are
    /// reached through ConfirmationDialogRefs and need text before the dialog is shown.
    /// </summary>
    public static GameObject BuildConfirmationDialog(Transform? parent)
    {
        var root = UiKit.Stretched(nameof(Views.ConfirmationDialog), parent);
        var refs = root.gameObject.AddComponent<ConfirmationDialogRefs>();
        // Added before the buttons because they bind to this instance's methods.
        var handler = root.gameObject.AddComponent<ConfirmationDialogEventHandler>();
        // Must precede the card: later siblings are drawn and hit in front, so a backdrop added
        // afterwards would cover the buttons.
        UiKit.Backdrop(root);
        var box = UiKit.Card("Dialog", root, new Vector2(560f, 470f));
        refs.dialogContainer = box;
        refs.headerText = UiKit.Label("Header", box, "", 44f, Palette.Ink, new Vector2(0f, 150f), new Vector2(500f, 60f));
        refs.descText = UiKit.Label("Description", box, "", 26f, Palette.InkSoft, new Vector2(0f, 40f), new Vector2(500f, 100f));
        // CaptionButton returns the caption, not the button, hence ButtonOf below. Positions are
        // measured from the card's centre: the buttons span -235 to -15 and 15 to 235, leaving a
        // gap of 30 that the 7-wide focus rings fit into.
        refs.button1Text = UiKit.CaptionButton("No", box, new Vector2(-125f, -130f), new Vector2(220f, 96f), Palette.Slate, handler.NoPressed);
        refs.button2Text = UiKit.CaptionButton("Yes", box, new Vector2(125f, -130f), new Vector2(220f, 96f), Palette.Coral, handler.YesPressed);
        // The focus starts on the first (no) button: a dialog that asks before something final, like quitting,
        // must not do it on a stray Enter; the second button is one arrow or Tab away.
        UiKit.Focusable(root, UiKit.ButtonOf(refs.button1Text), UiKit.ButtonOf(refs.button2Text));
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    public static GameObject BuildLevelEnd(Transform? parent)
    {
        var root = UiKit.Stretched(nameof(Views.LevelEnd), parent);
        var refs = root.gameObject.AddComponent<LevelEndRefs>();
        var handler = root.gameObject.AddComponent<LevelEndEventHandler>();
        UiKit.Backdrop(root);
        var box = UiKit.Card("Dialog", root, new Vector2(560f, 560f));
        refs.dialogContainer = box;
        // Centred at 270 on a card whose top edge is at 280, the badge spans 195 to 345 and stands
        // 65 above the card. Radius 75 is half its side, which makes it a circle.
        var badge = UiKit.Panel("Badge", box, new Vector2(0f, 270f), new Vector2(150f, 150f), Palette.Gold, 75f);
        badge.raycastTarget = false;
        UiKit.Icon("Star", badge.transform, "star", Vector2.Zero, new Vector2(96f, 96f), Palette.White);
        refs.headerText = UiKit.Label("Header", box, "", 50f, Palette.Ink, new Vector2(0f, 110f), new Vector2(520f, 66f));
        refs.descText = UiKit.Label("Description", box, "", 30f, Palette.InkSoft, new Vector2(0f, 30f), new Vector2(520f, 50f));
        refs.levelText = UiKit.Label("Level", box, "", 28f, Palette.Coral, new Vector2(0f, -40f), new Vector2(520f, 44f));
        // Button is used here instead of CaptionButton because the refs keep the button and its
        // transform; the caption is therefore added by hand as a child.
        var button = UiKit.Button("Continue", box, new Vector2(0f, -150f), new Vector2(440f, 112f), Palette.Green, 56f, handler.ContinuePressed);
        refs.closeButton = button;
        refs.continueButtonObj = button.transform;
        refs.continueText = UiKit.Label("ContinueText", button.transform, "", 36f, Palette.White, Vector2.Zero, new Vector2(420f, 60f));
        UiKit.Focusable(root, button);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    public static GameObject BuildRateUs(Transform? parent)
    {
        var root = UiKit.Stretched(nameof(Views.RateUs), parent);
        var refs = root.gameObject.AddComponent<RateUsRefs>();
        var handler = root.gameObject.AddComponent<RateUsEventHandler>();
        UiKit.Backdrop(root);
        var box = UiKit.Card("Dialog", root, new Vector2(560f, 620f));
        refs.dialogContainer = box;
        refs.rateUsHeader = UiKit.Label("Header", box, "ENJOYING THE GAME?", 42f, Palette.Ink, new Vector2(0f, 230f), new Vector2(520f, 60f));
        for (var i = 0; i < 5; i++)
        {
            // Centres the row on the middle star: i = 0 to 4 gives x = -184, -92, 0, 92, 184, with
            // 14 between the 78-wide icons.
            UiKit.Icon("Star" + i, box, "star", new Vector2((i - 2) * 92f, 120f), new Vector2(78f, 78f), Palette.Gold);
        }
        refs.rateUsDesc = UiKit.Label("Description", box, "", 22f, Palette.InkSoft, new Vector2(0f, 20f), new Vector2(520f, 60f));
        refs.rateUsText = UiKit.CaptionButton("Rate", box, new Vector2(0f, -110f), new Vector2(420f, 104f), Palette.Coral, handler.RateUsNow, 36f);
        var later = UiKit.Button("Later", box, new Vector2(0f, -230f), new Vector2(260f, 76f), Palette.CardShade, 38f, handler.RateUsLater);
        // Deactivating this object also hides LaterText, its child.
        refs.noThanksObj = later.gameObject;
        refs.laterText = UiKit.Label("LaterText", later.transform, "", 28f, Palette.InkSoft, Vector2.Zero, new Vector2(240f, 44f));
        // The first button given becomes the scope's primary, so focus starts on Rate and Later
        // follows in Tab order.
        UiKit.Focusable(root, UiKit.ButtonOf(refs.rateUsText), later);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    public static GameObject BuildPause(Transform? parent)
    {
        var root = UiKit.Stretched(nameof(Views.Pause), parent);
        var refs = root.gameObject.AddComponent<GamePauseRefs>();
        var handler = root.gameObject.AddComponent<GamePauseEventHandler>();
        UiKit.Backdrop(root);
        var box = UiKit.Card("Dialog", root, new Vector2(520f, 500f));
        refs.header = UiKit.Label("Header", box, "", 50f, Palette.Ink, new Vector2(0f, 160f), new Vector2(480f, 66f));
        refs.resumeText = UiKit.CaptionButton("Resume", box, new Vector2(0f, 10f), new Vector2(400f, 104f), Palette.Green, handler.ResumeGame, 38f);
        refs.homeText = UiKit.CaptionButton("Home", box, new Vector2(0f, -130f), new Vector2(400f, 104f), Palette.Blue, handler.BackToHome, 38f);
        // Resume comes first, so a submit right after opening runs ResumeGame rather than
        // BackToHome.
        UiKit.Focusable(root, UiKit.ButtonOf(refs.resumeText), UiKit.ButtonOf(refs.homeText));
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}

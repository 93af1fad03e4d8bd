/*
 * Gathers the sprites used by the boot scene, the game scene at its menu and every view, then
 * compares them with the sprite catalog. Each icon needs a recipe under its name, and each sprite
 * of whatever kind must be in the catalog's paint-ahead set. CollectScene and Collect walk the
 * object trees and add to one shared set.
 */
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.Content;
using Quarterturn.Game.Tests.UI;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.Content.Pictures;

/// <summary>Every picture the game's scenes and screens show is one the game registers a recipe for.</summary>
public sealed class PictureContentTests : ScreensFixture
{
    [Fact]
    public void Every_picture_shown_has_a_recipe_and_is_painted_ahead()
    {
        GameContent.Register();
        var shown = new HashSet<Sprite>();
        // The boot scene has to be collected before the game is loaded, since CollectScene sees
        // only the current scene.
        SceneManager.LoadSceneImmediate(BootScene.SceneName);
        CollectScene(shown);
        LoadGameToMenu();
        CollectScene(shown);
        // Goes through the enum, so a new view is covered as soon as it is declared. Its resource
        // must be named after the enum value, or the load finds nothing and the test fails.
        foreach (var view in Enum.GetValues<Views>())
        {
            Collect(ResourceLibrary.Load("Views/" + view)!.Instantiate().transform, shown);
        }

        var icons = shown.Where(sprite => sprite.kind == SpriteKind.Icon).Select(sprite => sprite.name).ToList();
        // These two names guard against a hollow pass: Assert.All succeeds on an empty list, so a
        // collection that found nothing would otherwise go unnoticed.
        Assert.Contains("logo", icons);
        Assert.Contains("hand", icons);
        Assert.All(icons, name => Assert.True(SpriteCatalog.TryGetIcon(name, out _), $"no recipe for \"{name}\""));
        Assert.All(shown, sprite => Assert.Contains(sprite, SpriteCatalog.PaintAhead));
    }

    private static void CollectScene(HashSet<Sprite> shown)
    {
        foreach (var root in SceneManager.CurrentScene.RootObjects)
        {
            Collect(root.transform, shown);
        }
    }

    private static void Collect(Transform root, HashSet<Sprite> shown)
    {
        // Inactive objects are included because much of a screen, such as its hidden panels, is
        // switched off when it is first made.
        foreach (var image in root.gameObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.sprite is { } sprite)
            {
                shown.Add(sprite);
            }
        }
        foreach (var renderer in root.gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (renderer.sprite is { } sprite)
            {
                shown.Add(sprite);
            }
        }
    }
}

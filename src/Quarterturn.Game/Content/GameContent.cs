using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.Pictures;
using Quarterturn.Game.Content.UI;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Content;

/// <summary>Registers the game's scenes and resources with the engine; the host calls it once before loading a scene.</summary>
public static class GameContent
{
    /// <summary>Embedded name of the built-in meta file.</summary>
    public const string MetaFileResource = "Files/metaData.csv";

    public static void Register()
    {
        // The boot scene comes first: the host starts the first registered scene.
        SceneManager.Register(BootScene.SceneName, BootScene.Build);
        SceneManager.Register(GameConstants.GameSceneName, GameScene.Build);
        ViewTemplates.Register();
        PictureContent.Register();
        ResourceLibrary.RegisterText(MetaLoader.ResourcePath, static () => EmbeddedFiles.ReadText(MetaFileResource));
    }
}

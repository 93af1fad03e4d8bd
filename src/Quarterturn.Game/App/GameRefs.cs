using Quarterturn.Engine.UI;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Player;
using Quarterturn.Game.UI.Hud;
using Quarterturn.Game.UI.Sound;
using Quarterturn.Game.UI.ViewStack;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.App;

/// <summary>The scene's holders of content references, one per part of the game; every field is set by the scene.</summary>
public sealed class GameRefs : Singleton<GameRefs>
{
    public ViewRefs viewRefs = null!;
    public GamePlayRefs gamePlayRefs = null!;
    public SoundRefs soundRefs = null!;
    public LoadingRefs loadingRefs = null!;
    public PathRefs pathRefs = null!;
    public CameraRefs cameraRefs = null!;
    public PlayerRefs playerRefs = null!;

    /// <summary>A full-screen image; not read by the game.</summary>
    public Image fadeImage = null!;
}

using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.World;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.Gameplay;

// What a failed run tells the player: the bridge that was across lights up, the fall runs slowly for a
// moment, and the share of the path the run reached is worked out (with the level's best kept beside it).
public partial class GamePlayController
{
    /// <summary>Game time runs at this share while the fall is shown slowly.</summary>
    public const float FallSlowScale = 0.3f;

    /// <summary>Seconds of unscaled time the fall runs slowly.</summary>
    public const float FallSlowSeconds = 0.5f;

    /// <summary>How far from the fall a bridge may stand and still be the one that was across.</summary>
    public const float CulpritReach = 4.5f;

    private static readonly WaitForSecondsRealtime FallSlowWait = new(FallSlowSeconds);

    private Transform? fallMarker;
    private Material? fallMarkerMaterial;
    private Routine? fallSlowRoutine;

    /// <summary>The share of the path the last failed run reached, 0–99 (0 after a level given up or completed).</summary>
    public int LastRunPercent { get; internal set; }

    /// <summary>The best share of the current level's path a failed run has reached, as stored.</summary>
    public int BestRunPercent => BestRuns.Get(levelController.CurrentLevel);

    /// <summary>The bridge lit up as the cause of the last fall, while it shows; null otherwise.</summary>
    public Transform? MarkedBridge { get; private set; }

    // The run has failed where the runner stands: how far it got is measured, the best kept, the bridge ahead marked.
    private void ExplainFailure()
    {
        var at = playerController.GetPlayerTransform().position;
        var share = pathController.ProgressAt(at);
        LastRunPercent = Math.Clamp((int)(share * 100f), 0, 99);
        BestRuns.Offer(levelController.CurrentLevel, LastRunPercent);
        MarkBridge(pathController.NearestBridge(at, CulpritReach), at.Y);
        Time.timeScale = FallSlowScale;
        fallSlowRoutine = StartCoroutine(EndSlowFall(), fallSlowRoutine);
    }

    private IEnumerator EndSlowFall()
    {
        yield return FallSlowWait;
        if (!isPaused)
        {
            Time.timeScale = 1f;
        }
    }

    // Outlines the bridge as it lies, in the level's warm colour, blinking while the fall plays.
    private void MarkBridge(Transform? bridge, float pathHeight)
    {
        MarkedBridge = bridge;
        if (bridge is null)
        {
            return;
        }
        var marker = fallMarker ??= MakeFallMarker();
        var yaw = bridge.eulerAngles.Y;
        marker.position = new Vector3(bridge.position.X, pathHeight + 0.05f, bridge.position.Z);
        marker.eulerAngles = new Vector3(0f, yaw, 0f);
        marker.gameObject.SetActive(true);
        var material = fallMarkerMaterial!;
        var icons = UIIconsData.Instance;
        var warm = icons.planeColor.Length > 0 ? icons.planeColor[levelController.CurrentLevel % icons.planeColor.Length] : Color.FromHex("#FF9F43");
        Tweens.Kill(material);
        material.color = warm.WithAlpha(0.85f);
        material.DOFade(0.2f, 0.18f).SetLoops(8, LoopType.Yoyo).SetUpdate(true);
    }

    private Transform MakeFallMarker()
    {
        var root = new GameObject("FallMarker");
        fallMarkerMaterial = new Material("FallMarker", ShaderKind.Transparent) { color = Color.FromHex("#FF9F43").WithAlpha(0.85f) };
        // A little wider and longer than a plank, so that its rim shows round the bridge from above.
        PieceBuilder.Visual(root.transform, "Outline", Vector3.Zero,
            new Vector3(PieceBuilder.PlaneLength + 0.5f, PieceBuilder.BridgeThickness + 0.2f, PieceBuilder.BridgeWidth + 0.5f), MeshKind.Box, fallMarkerMaterial);
        root.SetActive(false);
        return root.transform;
    }

    /// <summary>The next try or level begins: the bridge's mark goes and game time runs at its own pace again.</summary>
    public void ClearFailure()
    {
        if (fallSlowRoutine is { IsRunning: true })
        {
            StopCoroutine(fallSlowRoutine);
        }
        if (!isPaused)
        {
            Time.timeScale = 1f;
        }
        MarkedBridge = null;
        if (fallMarker is not null)
        {
            if (fallMarkerMaterial is not null)
            {
                Tweens.Kill(fallMarkerMaterial);
            }
            fallMarker.gameObject.SetActive(false);
        }
    }
}

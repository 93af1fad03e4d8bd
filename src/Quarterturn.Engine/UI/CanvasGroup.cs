using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>Fades (and can switch off) a whole subtree of UI.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>False when a group on <paramref name="node"/> or above it forbids interaction.</summary>
    public static bool AllowsInteraction(Transform node)
    {
        for (Transform? t = node; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && !group.interactable)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The product of the alphas of the groups on <paramref name="node"/> and above it (what the renderer fades by).</summary>
    public static float AlphaAt(Transform node)
    {
        var alpha = 1f;
        for (Transform? t = node; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                alpha *= group.alpha;
            }
        }
        return alpha;
    }
}

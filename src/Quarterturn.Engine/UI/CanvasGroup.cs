using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>Fades (and can switch off) a whole subtree of UI.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity of everything in the group, multiplied into each graphic's own.</summary>
    public float alpha = 1f;

    /// <summary>Whether the group's buttons and sliders respond.</summary>
    public bool interactable = true;

    /// <summary>Whether the group's graphics catch the pointer.</summary>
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

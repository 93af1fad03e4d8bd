using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.World.Bridges;
using Quarterturn.Game.World.Collectibles;

namespace Quarterturn.Game.World.Path;

/// <summary>
/// Patches of earlier builds, switched off under the path container until a build needs one of the same
/// template. A patch taken from the shelf is put back exactly as a fresh copy would be: bridges at their
/// first angles and plain material, gems and balloons at their places with their idle look starting from
/// its first frame (a balloon the runner took is made anew, in the colours of the one it replaces), and
/// its colliders placed again in the order they were made, so that ties between equally near hits fall as
/// with a fresh copy.
/// </summary>
internal sealed class PatchShelf
{
    private readonly Dictionary<Prefab, Stack<PatchModel>> idle = new(ReferenceEqualityComparer.Instance);

    /// <summary>Patches waiting on the shelf.</summary>
    public int Count { get; private set; }

    /// <summary>Game objects of the patches waiting on the shelf (roots and everything under them).</summary>
    public int ObjectCount { get; private set; }

    /// <summary>
    /// A patch of <paramref name="template"/> under <paramref name="container"/>, its root at the world
    /// <paramref name="position"/> and turned to the world <paramref name="rotation"/> (null: the rotation it
    /// was made with): one from the shelf, made as new, or a fresh copy. A patch laid again where it lay
    /// before is not moved at all, so nothing on it is re-measured.
    /// </summary>
    public PatchModel Take(Prefab template, Transform container, Vector3 position, Quaternion? rotation)
    {
        if (idle.TryGetValue(template, out var waiting))
        {
            while (waiting.TryPop(out var kept))
            {
                Count--;
                // Read by reference: a patch destroyed while it waited still holds its own record.
                var laid = kept.shelfRecord!;
                ObjectCount -= laid.shelvedObjects;
                if (kept == null)
                {
                    // Its scene went away while it waited.
                    kept!.shelfRecord = null;
                    continue;
                }
                laid.Restore(container, position, rotation);
                return kept;
            }
        }
        var copy = template.Instantiate(container);
        var patch = copy.GetComponent<PatchModel>()
            ?? throw new InvalidOperationException($"patch template \"{copy.name}\" has no PatchModel on its root");
        patch.shelfRecord = new Laid(patch, template);
        var root = copy.transform;
        SetLocal(root, LocalPosition(container, position), LocalRotation(container, rotation, root.localRotation), root.localScale);
        return patch;
    }

    // The local values the world setters would write under the container, to the bit.
    private static Vector3 LocalPosition(Transform container, Vector3 position) => container.InverseTransformPoint(position);

    private static Quaternion LocalRotation(Transform container, Quaternion? rotation, Quaternion made) =>
        rotation is { } world ? Quaternion.Normalize(Quaternion.Inverse(container.rotation) * world) : made;

    /// <summary>
    /// Switches a patch of the ending level off and keeps it for a later build. False for one the shelf
    /// did not make (the caller destroys it).
    /// </summary>
    public bool Put(PatchModel patch)
    {
        if (patch.shelfRecord is not { } laid)
        {
            return false;
        }
        laid.Release();
        ObjectCount += laid.shelvedObjects;
        if (!idle.TryGetValue(laid.template, out var waiting))
        {
            waiting = new Stack<PatchModel>();
            idle[laid.template] = waiting;
        }
        // The last put back is taken first: a path put back from its end gets each patch back in the place
        // it had when the same level is built again.
        waiting.Push(patch);
        Count++;
        return true;
    }

    /// <summary>Forgets a patch that is destroyed instead of kept.</summary>
    public void Forget(PatchModel patch) => patch.shelfRecord = null;

    // Writes only what differs, to the bit: a piece that did not move is not re-filed or re-measured.
    private static void SetLocal(Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!Same(t.localPosition, position))
        {
            t.localPosition = position;
        }
        var was = t.localRotation;
        if (!Same(new Vector4(was.X, was.Y, was.Z, was.W), new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W)))
        {
            t.localRotation = rotation;
        }
        if (!Same(t.localScale, scale))
        {
            t.localScale = scale;
        }
    }

    private static bool Same(Vector3 a, Vector3 b) => Same(new Vector4(a, 0f), new Vector4(b, 0f));

    private static bool Same(Vector4 a, Vector4 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>What a patch looked like when it was made, and what goes back when it is laid again.</summary>
    internal sealed class Laid
    {
        public readonly Prefab template;

        /// <summary>Game objects the patch held when it was put on the shelf.</summary>
        public int shelvedObjects;
        private readonly PatchModel patch;
        private readonly Quaternion rootRotation;
        private readonly Vector3 rootScale;
        private readonly Transform[] turned;
        private readonly Quaternion[] turnedRotations;
        private readonly BridgeController[] decks;
        private readonly Collectible[] collectibles;

        // In the order they were made; a balloon made anew takes the place of the one the runner took.
        private readonly Collider[] colliders;

        public Laid(PatchModel patch, Prefab template)
        {
            this.patch = patch;
            this.template = template;
            var root = patch.transform;
            rootRotation = root.localRotation;
            rootScale = root.localScale;
            turned = [.. patch.bridges, .. patch.bridgesSpike];
            turnedRotations = new Quaternion[turned.Length];
            for (var i = 0; i < turned.Length; i++)
            {
                turnedRotations[i] = turned[i].localRotation;
            }
            decks = [.. patch.GetComponentsInChildren<BridgeController>(true)];
            var found = patch.GetComponentsInChildren<Collider>(true);
            found.Sort(static (a, b) => a.PlacementOrder.CompareTo(b.PlacementOrder));
            colliders = [.. found];
            var list = new List<Collectible>();
            foreach (var gem in patch.GetComponentsInChildren<GemController>(true))
            {
                list.Add(new Collectible(gem.gameObject, Array.IndexOf(colliders, gem.GetComponent<Collider>()), gem.yPos));
            }
            foreach (var balloon in patch.GetComponentsInChildren<BalloonController>(true))
            {
                list.Add(new Collectible(balloon.gameObject, Array.IndexOf(colliders, balloon.GetComponent<Collider>()), balloon.yPos));
            }
            collectibles = [.. list];
        }

        /// <summary>Switches the patch off and ends the idle looks of what is still on it.</summary>
        public void Release()
        {
            var root = patch.transform;
            patch.gameObject.SetActive(false);
            for (var i = 0; i < collectibles.Length; i++)
            {
                var item = collectibles[i];
                var obj = item.current;
                if (obj == null || !ReferenceEquals(obj!.transform.parent, root))
                {
                    // The runner holds it now (or it went away): a new one is made when the patch is laid again.
                    item.current = null;
                    continue;
                }
                obj.GetComponent<GemController>()?.Recycle();
                obj.GetComponent<BalloonController>()?.Recycle();
            }
            shelvedObjects = CountObjects(root);
        }

        private static int CountObjects(Transform root)
        {
            var count = 1;
            for (var i = 0; i < root.childCount; i++)
            {
                count += CountObjects(root.GetChild(i));
            }
            return count;
        }

        /// <summary>
        /// Puts everything back as it was made and switches the patch on under <paramref name="container"/>,
        /// its root at <paramref name="position"/> and <paramref name="rotation"/> (null: as made).
        /// </summary>
        public void Restore(Transform container, Vector3 position, Quaternion? rotation)
        {
            var root = patch.transform;
            if (!ReferenceEquals(root.parent, container))
            {
                root.SetParent(container, false);
            }
            SetLocal(root, LocalPosition(container, position), LocalRotation(container, rotation, rootRotation), rootScale);
            for (var i = 0; i < turned.Length; i++)
            {
                var bridge = turned[i];
                SetLocal(bridge, bridge.localPosition, turnedRotations[i], bridge.localScale);
            }
            if (decks.Length > 0)
            {
                var plain = UIIconsData.Instance.bridgeMaterial;
                for (var i = 0; i < decks.Length; i++)
                {
                    decks[i].ResetAsNew(plain);
                }
            }
            for (var i = 0; i < collectibles.Length; i++)
            {
                collectibles[i].Restore(root, colliders);
            }
            for (var i = 0; i < colliders.Length; i++)
            {
                colliders[i].RenewOrder();
            }
            patch.gameObject.SetActive(true);
        }
    }

    /// <summary>A gem or balloon of a patch, with the place and float height it was made with.</summary>
    private sealed class Collectible
    {
        public GameObject? current;
        private readonly Prefab? source;
        private readonly int colliderSlot;
        private readonly Vector3 localPosition;
        private readonly Quaternion localRotation;
        private readonly Vector3 localScale;
        private readonly float yPos;
        private readonly int siblingIndex;

        // The colours it was made in: one made anew for it wears them too.
        private readonly Material?[] materials;

        public Collectible(GameObject made, int colliderSlot, float yPos)
        {
            current = made;
            source = made.sourcePrefab;
            this.colliderSlot = colliderSlot;
            var t = made.transform;
            localPosition = t.localPosition;
            localRotation = t.localRotation;
            localScale = t.localScale;
            siblingIndex = t.GetSiblingIndex();
            var renderers = made.GetComponentsInChildren<MeshRenderer>(true);
            materials = new Material?[renderers.Count];
            for (var i = 0; i < materials.Length; i++)
            {
                materials[i] = renderers[i].material;
            }
            this.yPos = yPos;
        }

        public void Restore(Transform root, Collider[] colliders)
        {
            if (current == null)
            {
                if (source is null)
                {
                    return;
                }
                current = source.Instantiate(root);
                current.transform.SetSiblingIndex(siblingIndex);
                var renderers = current.GetComponentsInChildren<MeshRenderer>(true);
                for (var i = 0; i < renderers.Count && i < materials.Length; i++)
                {
                    renderers[i].material = materials[i];
                }
                var gem = current.GetComponent<GemController>();
                if (gem is not null)
                {
                    gem.yPos = yPos;
                }
                var balloon = current.GetComponent<BalloonController>();
                if (balloon is not null)
                {
                    balloon.yPos = yPos;
                }
                if (colliderSlot >= 0)
                {
                    colliders[colliderSlot] = current.GetComponent<Collider>()!;
                }
            }
            SetLocal(current.transform, localPosition, localRotation, localScale);
            var trigger = colliderSlot >= 0 ? colliders[colliderSlot] : null;
            if (trigger is not null)
            {
                trigger.enabled = true;
            }
            current.SetActive(true);
        }
    }
}

using System.Numerics;
using Quarterturn.Engine.Animation;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Content.World;
using Quarterturn.Game.Player;
using Quarterturn.Game.World.Collectibles;

namespace Quarterturn.Game.Content.Player;

/// <summary>Builds the runner container and template, and its death effect.</summary>
public static class PlayerContent
{
    private static readonly Material Skin = new("RunnerSkin") { color = Color.FromHex("#FFD1A6") };
    private static readonly Material Shirt = new("RunnerShirt") { color = Color.FromHex("#FF5D73") };
    private static readonly Material Trousers = new("RunnerTrousers") { color = Color.FromHex("#3D5A80") };

    public static PlayerRefs Build()
    {
        var holder = new GameObject("Player");
        var refs = holder.AddComponent<PlayerRefs>();
        refs.playerContainer = new GameObject("PlayerContainer").transform;
        refs.player = new Prefab("Runner", Runner);
        var death = new GameObject("DeathParticles", refs.playerContainer).AddComponent<ParticleSystem>();
        death.startColor = Shirt.color;
        death.startColor2 = Color.white;
        death.burstCount = 30;
        death.startSpeed = 5f;
        refs.deathParticles = death;
        return refs;
    }

    /// <summary>
    /// The runner: a trigger body tagged "Player" (the probes must never meet it), a kinematic physics
    /// body that takes part in contacts, the rig with its clips, the balloon rig and the trail.
    /// </summary>
    public static GameObject Runner(Transform? parent)
    {
        var root = new GameObject("Runner", parent) { tag = "Player" };
        var rb = root.AddComponent<Rigidbody>();
        // Contacts are told to the rigidbody's object: gems and balloons are picked up here.
        root.AddComponent<HitController>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var body = root.AddComponent<BoxCollider>();
        body.isTrigger = true;
        body.size = new Vector3(0.8f, 1.8f, 0.8f);
        body.center = new Vector3(0f, 0.9f, 0f);

        // The body sways as a whole on the way up ("GoingUp"); under it the walking rig and the balloon pose
        // take turns: holding balloons, the runner walks on with one arm up and looks up at them.
        var bodyHolder = new GameObject("Body", root.transform);
        var going = bodyHolder.AddComponent<ClipAnimation>();
        going.AddClip(RunnerClips.GoingUp());
        going.enabled = false;

        var rig = BodyRig(bodyHolder.transform, "Rig");
        var clips = rig.AddComponent<ClipAnimation>();
        clips.AddClip(RunnerClips.Idle());
        clips.AddClip(RunnerClips.Walk());
        clips.AddClip(RunnerClips.Fall());
        var animator = rig.AddComponent<Animator>();
        animator.AddState("Idle", RunnerClips.Idle());

        var pose = BodyRig(bodyHolder.transform, "BalloonPose");
        var balloonAnimator = pose.AddComponent<Animator>();
        balloonAnimator.AddState("HeadTurning", RunnerClips.HeadTurning());
        pose.SetActive(false);
        var hand = new GameObject("RightBalloonHand", rig.transform).transform;
        hand.localPosition = new Vector3(0f, 1.5f, -0.4f);

        var trailHolder = new GameObject("Trail", root.transform);
        trailHolder.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var trail = trailHolder.AddComponent<TrailRenderer>();
        trail.time = 0f;
        trail.startWidth = 0.35f;
        trail.startColor = Color.FromHex("#FFBF69");
        trail.endColor = Color.FromHex("#FFBF69").WithAlpha(0f);

        var next = new GameObject("NextAssigningPosition", root.transform).transform;
        next.localPosition = new Vector3(-1f, 0f, 0f);

        var model = root.AddComponent<PlayerModel>();
        model.rb = rb;
        model.playerAnimation = clips;
        model.playerAnimator = animator;
        model.BalloonAnimations = going;
        model.balloonAnimator = balloonAnimator;
        model.playerTrail = trail;
        model.rightBalloonHand = hand;
        model.nextAssigningPosition = next;
        return root;
    }

    /// <summary>A body in the clips' child order: torso, head, legs, arms.</summary>
    private static GameObject BodyRig(Transform parent, string name)
    {
        var rig = new GameObject(name, parent);
        var t = rig.transform;
        PieceBuilder.Visual(t, "Torso", new Vector3(0f, 0.95f, 0f), new Vector3(0.45f, 0.6f, 0.55f), MeshKind.Box, Shirt);
        PieceBuilder.Visual(t, "Head", new Vector3(0f, 1.55f, 0f), new Vector3(0.42f, 0.42f, 0.42f), MeshKind.Sphere, Skin);
        Limb(t, "LeftLeg", new Vector3(0f, 0.65f, 0.14f), 0.62f, 0.18f, Trousers);
        Limb(t, "RightLeg", new Vector3(0f, 0.65f, -0.14f), 0.62f, 0.18f, Trousers);
        Limb(t, "LeftArm", new Vector3(0f, 1.22f, 0.36f), 0.55f, 0.13f, Skin);
        Limb(t, "RightArm", new Vector3(0f, 1.22f, -0.36f), 0.55f, 0.13f, Skin);
        return rig;
    }

    /// <summary>A limb hangs from its joint: the joint turns, the drawn part sits below it.</summary>
    private static void Limb(Transform rig, string name, Vector3 joint, float length, float thickness, Material material)
    {
        var pivot = new GameObject(name, rig).transform;
        pivot.localPosition = joint;
        PieceBuilder.Visual(pivot, "Mesh", new Vector3(0f, -length / 2f, 0f), new Vector3(thickness, length, thickness), MeshKind.Box, material);
    }
}

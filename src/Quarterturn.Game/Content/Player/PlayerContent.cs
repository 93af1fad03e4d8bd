using System.Numerics;
using Quarterturn.Engine.Animation;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Content.World;
using Quarterturn.Game.Player;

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
        rb.isKinematic = true;
        rb.useGravity = false;
        var body = root.AddComponent<BoxCollider>();
        body.isTrigger = true;
        body.size = new Vector3(0.8f, 1.8f, 0.8f);
        body.center = new Vector3(0f, 0.9f, 0f);

        var rig = new GameObject("Rig", root.transform);
        var t = rig.transform;
        PieceBuilder.Visual(t, "Torso", new Vector3(0f, 0.95f, 0f), new Vector3(0.45f, 0.6f, 0.55f), MeshKind.Box, Shirt);
        var head = PieceBuilder.Visual(t, "Head", new Vector3(0f, 1.55f, 0f), new Vector3(0.42f, 0.42f, 0.42f), MeshKind.Sphere, Skin);
        Limb(t, "LeftLeg", new Vector3(0f, 0.65f, 0.14f), 0.62f, 0.18f, Trousers);
        Limb(t, "RightLeg", new Vector3(0f, 0.65f, -0.14f), 0.62f, 0.18f, Trousers);
        Limb(t, "LeftArm", new Vector3(0f, 1.22f, 0.36f), 0.55f, 0.13f, Skin);
        Limb(t, "RightArm", new Vector3(0f, 1.22f, -0.36f), 0.55f, 0.13f, Skin);
        var clips = rig.AddComponent<ClipAnimation>();
        clips.AddClip(RunnerClips.Idle());
        clips.AddClip(RunnerClips.Walk());
        clips.AddClip(RunnerClips.Fall());
        var animator = rig.AddComponent<Animator>();
        animator.AddState("Idle", RunnerClips.Idle());

        var balloonRig = new GameObject("BalloonRig", root.transform);
        var going = balloonRig.AddComponent<ClipAnimation>();
        going.AddClip(RunnerClips.GoingUp());
        var headTurn = new GameObject("HeadTurning", head);
        var balloonAnimator = headTurn.AddComponent<Animator>();
        balloonAnimator.AddState("HeadTurning", RunnerClips.HeadTurning());
        var hand = new GameObject("RightBalloonHand", t).transform;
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

    /// <summary>A limb hangs from its joint: the joint turns, the drawn part sits below it.</summary>
    private static void Limb(Transform rig, string name, Vector3 joint, float length, float thickness, Material material)
    {
        var pivot = new GameObject(name, rig).transform;
        pivot.localPosition = joint;
        PieceBuilder.Visual(pivot, "Mesh", new Vector3(0f, -length / 2f, 0f), new Vector3(thickness, length, thickness), MeshKind.Box, material);
    }
}

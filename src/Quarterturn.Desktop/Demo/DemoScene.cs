/*
 * Assembles a fixed diorama from primitive meshes, sprites, particles and a trail. Build sets up
 * the light, background and camera, creates one DemoMaterials set, and hands it to the methods for
 * the path, the decor and the runner before adding the HUD. Those methods group primitives under a
 * parent object through Part, so that a motion behaviour on the parent moves the whole group.
 * After Build the scene runs by itself: the behaviours work from the frame time and do not react
 * to one another, so the runner does not wait for a bridge to line up.
 */
using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Desktop.Demo;

/// <summary>
/// A small diorama shown until the game itself is wired in: a stretch of path over a fogged drop, a runner
/// with a trail, turning bridges, spikes, gems, a balloon, a goal with confetti, and the HUD. Between them
/// they use every drawing path of the host.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";

    public static void Build()
    {
        RenderSettings.ambientLight = new Color(0.66f, 0.64f, 0.74f);
        var background = new GameObject("Background");
        var gradient = new Material("Background", ShaderKind.BackgroundGradient);
        gradient.SetColor("_Color0", Color.FromHex("#7EC8F8"));
        gradient.SetColor("_ColorBottom", Color.FromHex("#F9C9DC"));
        background.AddComponent<MeshRenderer>().material = gradient;
        // The renderer was added on the line before, so the lookup cannot come back null.
        background.GetComponent<MeshRenderer>()!.mesh = MeshKind.Quad;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 46f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 200f;
        // The same pink as the gradient's bottom colour; change the two together to keep them
        // matched.
        camera.backgroundColor = Color.FromHex("#F9C9DC");
        cameraObject.transform.position = new Vector3(-4.6f, 12.5f, -8.6f);
        // LookAt works from the current position, so the camera has to be moved first.
        cameraObject.transform.LookAt(new Vector3(4.3f, -2.2f, 2.6f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = Color.FromHex("#FFF4E6");
        light.intensity = 1f;
        sun.transform.eulerAngles = new Vector3(55f, 35f, 0f);

        // One set is shared by all three builders, so parts of the same kind use the same Material
        // object.
        var materials = new DemoMaterials();
        BuildPath(materials);
        BuildDecor(materials);
        BuildRunner(materials);
        DemoHud.Build();
    }

    private static void BuildPath(DemoMaterials m)
    {
        // Plane centres are 4 apart and each slab is 2 wide, which leaves gaps of 2. A bridge 2
        // long fills each gap: the first spans x from 1 to 3, between slabs that end at 1 and
        // begin at 3.
        Vector3[] planes = [new(0f, 0f, 0f), new(4f, 0f, 0f), new(4f, 0f, 4f), new(8f, 0f, 4f)];
        foreach (var at in planes)
        {
            Plane(m, at);
        }
        Bridge(m, new Vector3(2f, 0f, 0f), 0f, 1.5f, spikes: false);
        // This gap runs along Z, hence the yaw of 90. The three intervals differ, so the bridges
        // do not keep turning in step.
        Bridge(m, new Vector3(4f, 0f, 2f), 90f, 1.9f, spikes: true);
        Bridge(m, new Vector3(6f, 0f, 4f), 0f, 1.2f, spikes: false);

        // The level number counts down on the first plane.
        Digit(8, new Vector3(-0.4f, 0.02f, 0.2f));
        Digit(7, new Vector3(0.4f, 0.02f, 0.2f));
        var caption = new GameObject("ToGo");
        var text = caption.AddComponent<SpriteRenderer>();
        text.sprite = Sprite.Text("TO GO");
        text.size = 0.32f;
        text.color = Color.white.WithAlpha(0.85f);
        caption.transform.position = new Vector3(0f, 0.02f, -0.62f);
        // Turned about X to lie flat, and raised 0.02 above the slab's top at y = 0 so that the
        // two surfaces do not coincide and flicker.
        caption.transform.eulerAngles = new Vector3(90f, 0f, 0f);

        // The last argument is a bob phase in whole cycles: with DemoBob's period of 1.6 seconds,
        // 0.4 puts a gem 0.64 seconds ahead of one at 0.
        Gem(m, new Vector3(4f, 0.75f, 1.0f), 0f);
        Gem(m, new Vector3(6f, 0.75f, 4f), 0.4f);
        Gem(m, new Vector3(2f, 0.75f, 0f), 0.8f);

        var goal = new GameObject("Goal");
        goal.transform.position = new Vector3(8f, 0f, 4f);
        Part(goal.transform, MeshKind.Cylinder, m.Gold, new Vector3(0f, 0.08f, 0f), new Vector3(1.5f, 0.12f, 1.5f));
        Part(goal.transform, MeshKind.Cylinder, m.Glow, new Vector3(0f, 0.16f, 0f), new Vector3(1.1f, 0.04f, 1.1f));
        Part(goal.transform, MeshKind.Cylinder, m.White, new Vector3(0.7f, 0.9f, 0.7f), new Vector3(0.06f, 0.9f, 0.06f));
        var flag = Part(goal.transform, MeshKind.Quad, m.Coral, new Vector3(0.93f, 1.55f, 0.49f), new Vector3(0.6f, 0.38f, 1f));
        // With this turn the flag's near edge falls at about (0.67, 0.64) in x and z, beside the
        // pole at (0.7, 0.7). Moving the pole or changing the flag's width or angle means working
        // out its centre again.
        flag.localEulerAngles = new Vector3(0f, 30f, 0f);

        var confetti = new GameObject("Confetti");
        confetti.transform.position = new Vector3(8f, 0.3f, 4f);
        var particles = confetti.AddComponent(new ParticleSystem(400));
        particles.loop = true;
        particles.duration = 1f;
        particles.burstCount = 12;
        // At 45 a second and 1.7 seconds of life, the steady stream alone keeps about 76 particles
        // in the air.
        particles.rateOverTime = 45f;
        particles.startLifetime = 1.7f;
        particles.startSpeed = 4.2f;
        particles.startSize = 0.2f;
        particles.startColor = Color.FromHex("#FFD23F");
        particles.startColor2 = Color.FromHex("#FF5FA2");
        particles.gravityModifier = 0.45f;
        particles.coneAngle = 24f;
        particles.sizeOverLifetime = 0.35f;
        // Started once the settings are in place; unlike the HUD's burst, it loops and needs no
        // tap.
        particles.Play();

        var balloon = new GameObject("Balloon");
        balloon.transform.position = new Vector3(9.2f, 1.9f, 2.9f);
        // The bob is on the parent, so the body, knot and string rise and fall as one.
        balloon.AddComponent<DemoBob>().height = 0.25f;
        Part(balloon.transform, MeshKind.Sphere, m.Balloon, Vector3.Zero, new Vector3(0.7f, 0.82f, 0.7f));
        Part(balloon.transform, MeshKind.Cone, m.Balloon, new Vector3(0f, -0.45f, 0f), new Vector3(0.14f, 0.1f, 0.14f));
        Part(balloon.transform, MeshKind.Cylinder, m.String, new Vector3(0f, -1.0f, 0f), new Vector3(0.02f, 1.0f, 0.02f));
    }

    private static void Plane(DemoMaterials m, Vector3 at)
    {
        var plane = new GameObject("Plane");
        plane.transform.position = at;
        // The slab is 0.4 thick and centred at -0.2, which puts its top at y = 0, the height of
        // the runner's path points.
        Part(plane.transform, MeshKind.Box, m.Plane, new Vector3(0f, -0.2f, 0f), new Vector3(2f, 0.4f, 2f));
        // Centred at -5.4 and 10 tall, the pillar reaches from the slab's underside at -0.4 down
        // to -10.4.
        Part(plane.transform, MeshKind.Box, m.Pillar, new Vector3(0f, -5.4f, 0f), new Vector3(1.5f, 10f, 1.5f));
    }

    private static void Bridge(DemoMaterials m, Vector3 at, float yaw, float interval, bool spikes)
    {
        var bridge = new GameObject(spikes ? "SpikeBridge" : "Bridge");
        bridge.transform.position = at;
        // DemoQuarterTurner reads this yaw in Start as its base angle and from then on sets the
        // rotation itself, so it must be in place before Start runs.
        bridge.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        var turner = bridge.AddComponent<DemoQuarterTurner>();
        turner.interval = interval;
        // The top lies at -0.01, a hair below the slabs, so the surfaces do not coincide where a
        // turning bridge comes near them.
        Part(bridge.transform, MeshKind.Box, spikes ? m.SpikeBridge : m.Bridge, new Vector3(0f, -0.14f, 0f), new Vector3(2f, 0.26f, 1.1f));
        Part(bridge.transform, MeshKind.Box, m.BridgeEdge, new Vector3(0f, -0.3f, 0f), new Vector3(1.9f, 0.12f, 0.9f));
        if (spikes)
        {
            for (var i = -1; i <= 1; i++)
            {
                // Puts spikes at -0.55, 0 and 0.55 along the bridge. Each is 0.36 tall and centred
                // at 0.17, so its base rests on the bridge's top at -0.01.
                Part(bridge.transform, MeshKind.Pyramid, m.Spike, new Vector3(i * 0.55f, 0.17f, 0f), new Vector3(0.3f, 0.36f, 0.3f));
            }
        }
    }

    private static void Digit(int digit, Vector3 at)
    {
        var obj = new GameObject("Digit" + digit);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Digit(digit);
        sprite.size = 1.05f;
        sprite.color = Color.white.WithAlpha(0.92f);
        obj.transform.position = at;
        obj.transform.eulerAngles = new Vector3(90f, 0f, 0f);
    }

    private static void Gem(DemoMaterials m, Vector3 at, float phase)
    {
        var gem = new GameObject("Gem");
        gem.transform.position = at;
        gem.AddComponent<DemoSpin>().degreesPerSecond = new Vector3(0f, 120f, 0f);
        // Spin and bob can share the object because one changes only its rotation and the other
        // only its position.
        var bob = gem.AddComponent<DemoBob>();
        bob.phase = phase;
        bob.height = 0.1f;
        Part(gem.transform, MeshKind.Pyramid, m.Gem, new Vector3(0f, 0.09f, 0f), new Vector3(0.36f, 0.18f, 0.36f));
        // Turned upside down to form the lower half. Each pyramid is offset by half its height
        // (0.09 of 0.18, 0.18 of 0.36), so the two bases meet at the gem's origin.
        var lower = Part(gem.transform, MeshKind.Pyramid, m.Gem, new Vector3(0f, -0.18f, 0f), new Vector3(0.36f, 0.36f, 0.36f));
        lower.localEulerAngles = new Vector3(180f, 0f, 0f);
    }

    private static void BuildDecor(DemoMaterials m)
    {
        // The islands sit below and beside the path, and the lower ones are larger.
        Island(m, new Vector3(-0.6f, -1.3f, 4.4f), 1.4f);
        Island(m, new Vector3(9.8f, -2.2f, -0.6f), 1.8f);
        Island(m, new Vector3(1.6f, -3.2f, 8.5f), 2.2f);
    }

    private static void Island(DemoMaterials m, Vector3 at, float size)
    {
        var island = new GameObject("Island");
        island.transform.position = at;
        // The phase is left at 0, so all the islands float in step.
        island.AddComponent<DemoBob>().height = 0.12f;
        Part(island.transform, MeshKind.Cylinder, m.Grass, new Vector3(0f, -0.1f, 0f), new Vector3(size, 0.2f, size));
        // The inverted cone hangs from the underside of the grass at -0.2: its centre drops by
        // half its height. For size 1.4 the centre is at -0.76 and the height 1.12, so it ends at
        // -1.32. Offsets of the trees scale with the island, but their own sizes do not.
        var rock = Part(island.transform, MeshKind.Cone, m.Rock, new Vector3(0f, -0.2f - size * 0.4f, 0f), new Vector3(size, size * 0.8f, size));
        rock.localEulerAngles = new Vector3(180f, 0f, 0f);
        Part(island.transform, MeshKind.Cylinder, m.Trunk, new Vector3(0.15f * size, 0.2f, 0f), new Vector3(0.12f, 0.4f, 0.12f));
        Part(island.transform, MeshKind.Cone, m.Tree, new Vector3(0.15f * size, 0.75f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
        Part(island.transform, MeshKind.Sphere, m.Tree, new Vector3(-0.25f * size, 0.25f, 0.15f * size), new Vector3(0.45f, 0.4f, 0.45f));
    }

    private static void BuildRunner(DemoMaterials m)
    {
        var runner = new GameObject("Runner");
        var walker = runner.AddComponent<DemoWalker>();
        walker.speed = 2.2f;
        // DemoWalker wraps from the last point to the first, so the way back is listed too,
        // without repeating either end. The loop is 24 units long, about 11 seconds at this speed.
        // The walker moves the runner to the first point in Start, so no position is set here.
        walker.points = [new(0f, 0f, 0f), new(4f, 0f, 0f), new(4f, 0f, 4f), new(8f, 0f, 4f), new(4f, 0f, 4f), new(4f, 0f, 0f)];
        Part(runner.transform, MeshKind.Capsule, m.Runner, new Vector3(0f, 0.36f, 0f), new Vector3(0.34f, 0.22f, 0.34f));
        Part(runner.transform, MeshKind.Sphere, m.Skin, new Vector3(0f, 0.78f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        // DemoWalker turns the object so that local +Z points along the path; this piece therefore
        // marks the front, and the trail's negative z keeps it behind.
        Part(runner.transform, MeshKind.Box, m.White, new Vector3(0f, 0.8f, 0.14f), new Vector3(0.2f, 0.06f, 0.06f));
        var tail = new GameObject("Trail", runner.transform);
        tail.transform.localPosition = new Vector3(0f, 0.25f, -0.1f);
        var trail = tail.AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        trail.startWidth = 0.3f;
        trail.endWidth = 0f;
        trail.startColor = Color.white.WithAlpha(0.95f);
        trail.endColor = Color.FromHex("#FF7AB400");
    }

    /// <summary>
    /// Adds one primitive under a group and returns its transform for callers that also rotate it.
    /// The scale goes on the part and not on the group, so it does not stretch the group's other
    /// parts.
    /// </summary>
    private static Transform Part(Transform parent, MeshKind mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = new GameObject(mesh.ToString(), parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        obj.transform.localPosition = position;
        obj.transform.localScale = scale;
        return obj.transform;
    }

    /// <summary>The demo's shared materials.</summary>
    private sealed class DemoMaterials
    {
        public DemoMaterials()
        {
            // Only these two are created here, because they also need fog values; the others come
            // from initializers, which run before this body.
            Plane = Lit("#7FE0C9");
            Pillar = Lit("#68C9B8");
            foreach (var fogged in new[] { Plane, Pillar })
            {
                // The fog range starts just under the slab's bottom at -0.4 and ends above the
                // pillar's foot at -10.4.
                fogged.SetFloat("_HeightFogStart", -0.6f);
                fogged.SetFloat("_HeightFogEnd", -7f);
            }
        }

        public Material Plane { get; }
        public Material Pillar { get; }
        /// <summary>
        /// An initializer runs once per DemoMaterials, so each read returns the same object, and
        /// changing its colour affects every part that uses it. Written with "=&gt;", the property
        /// would make a new material at each read.
        /// </summary>
        public Material Bridge { get; } = Lit("#FFB36B");
        public Material SpikeBridge { get; } = Lit("#B9A7F0");
        public Material BridgeEdge { get; } = Lit("#E28C4F");
        public Material Spike { get; } = Lit("#EDEFF7");
        public Material Gem { get; } = Lit("#FF4FA7");
        public Material Gold { get; } = Lit("#FFD23F");
        public Material Coral { get; } = Lit("#FF6F61");
        public Material White { get; } = Lit("#FFFFFF");
        public Material Runner { get; } = Lit("#FF7A45");
        public Material Skin { get; } = Lit("#FFE0C2");
        public Material Grass { get; } = Lit("#9BE27A");
        public Material Rock { get; } = Lit("#C9B59B");
        public Material Trunk { get; } = Lit("#B07A4F");
        public Material Tree { get; } = Lit("#5CC46E");
        public Material Glow { get; } = new("Glow", ShaderKind.Unlit) { color = Color.FromHex("#FFF6C2") };
        public Material String { get; } = new("String", ShaderKind.Unlit) { color = Color.FromHex("#FFFFFFCC") };
        public Material Balloon { get; } = Lit("#FF5F7ACC");

        private static Material Lit(string hex) => new("Lit " + hex) { color = Color.FromHex(hex) };
    }
}

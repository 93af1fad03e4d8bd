using System.Numerics;
using Quarterturn.Engine.Animation;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Content.Player;

/// <summary>
/// The runner's procedural clips. Each samples the body rig: child 0 the torso, 1 the head, 2 and 3 the
/// legs, 4 and 5 the arms.
/// </summary>
public static class RunnerClips
{
    public const int Torso = 0;
    public const int Head = 1;
    public const int LeftLeg = 2;
    public const int RightLeg = 3;
    public const int LeftArm = 4;
    public const int RightArm = 5;

    /// <summary>A slow breath: the torso bobs and the arms hang.</summary>
    public static AnimationClip Idle() => new("Idle", 2f, true, static (rig, time) =>
    {
        var breath = MathF.Sin(time * MathF.PI) * 0.03f;
        rig.GetChild(Torso).localPosition = new Vector3(0f, 0.95f + breath, 0f);
        rig.GetChild(Head).localPosition = new Vector3(0f, 1.55f + breath, 0f);
        Swing(rig, 0f, 4f);
    });

    /// <summary>One stride a second at speed 1: legs and arms swing opposite, the body bounces twice.</summary>
    public static AnimationClip Walk() => new("Walk", 1f, true, static (rig, time) =>
    {
        var phase = time * MathF.Tau;
        var bounce = MathF.Abs(MathF.Sin(phase)) * 0.06f;
        rig.GetChild(Torso).localPosition = new Vector3(0f, 0.95f + bounce, 0f);
        rig.GetChild(Head).localPosition = new Vector3(0f, 1.55f + bounce, 0f);
        Swing(rig, MathF.Sin(phase) * 35f, 8f);
    });

    /// <summary>Arms thrown up and legs apart, once.</summary>
    public static AnimationClip Fall() => new("Fall", 0.4f, false, static (rig, time) =>
    {
        var k = MathF.Min(time / 0.4f, 1f);
        rig.GetChild(LeftArm).localEulerAngles = new Vector3(0f, 0f, -150f * k);
        rig.GetChild(RightArm).localEulerAngles = new Vector3(0f, 0f, 150f * k);
        rig.GetChild(LeftLeg).localEulerAngles = new Vector3(0f, 0f, -25f * k);
        rig.GetChild(RightLeg).localEulerAngles = new Vector3(0f, 0f, 25f * k);
    });

    /// <summary>Rising with the balloons: the body sways gently.</summary>
    public static AnimationClip GoingUp() => new("GoingUp", 1.5f, true, static (rig, time) =>
    {
        var sway = MathF.Sin(time / 1.5f * MathF.Tau) * 8f;
        rig.localEulerAngles = new Vector3(sway, 0f, 0f);
    });

    /// <summary>Walking on with the balloons: the right arm holds them up, the head looks up at them, left and right.</summary>
    public static AnimationClip HeadTurning() => new("HeadTurning", 2f, true, static (rig, time) =>
    {
        var phase = time * MathF.Tau;
        var bounce = MathF.Abs(MathF.Sin(phase)) * 0.06f;
        rig.GetChild(Torso).localPosition = new Vector3(0f, 0.95f + bounce, 0f);
        var head = rig.GetChild(Head);
        head.localPosition = new Vector3(0f, 1.55f + bounce, 0f);
        head.localEulerAngles = new Vector3(MathF.Sin(time * MathF.PI * 0.5f) * 35f, 0f, 20f);
        Swing(rig, MathF.Sin(phase) * 35f, 8f);
        rig.GetChild(RightArm).localEulerAngles = new Vector3(160f, 0f, 0f);
    });

    private static void Swing(Transform rig, float degrees, float armOut)
    {
        // Legs swing about the hip's Z axis (the runner walks along +X), arms opposite.
        rig.GetChild(LeftLeg).localEulerAngles = new Vector3(0f, 0f, degrees);
        rig.GetChild(RightLeg).localEulerAngles = new Vector3(0f, 0f, -degrees);
        rig.GetChild(LeftArm).localEulerAngles = new Vector3(-armOut, 0f, -degrees);
        rig.GetChild(RightArm).localEulerAngles = new Vector3(armOut, 0f, degrees);
    }
}

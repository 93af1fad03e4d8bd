using Quarterturn.Engine.Animation;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Player;

/// <summary>The parts of one runner model: physics body, clips, trail, balloon animations and hand.</summary>
public class PlayerModel : Behaviour
{
    public Transform nextAssigningPosition = null!;
    public Animator playerAnimator = null!;
    public Rigidbody rb = null!;

    /// <summary>Clips "Idle", "Walk", "Fall".</summary>
    public ClipAnimation playerAnimation = null!;

    public TrailRenderer playerTrail = null!;

    /// <summary>Clip "GoingUp".</summary>
    public ClipAnimation BalloonAnimations = null!;

    /// <summary>State "HeadTurning" while holding balloons.</summary>
    public Animator balloonAnimator = null!;

    public Transform rightBalloonHand = null!;
}

using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.World.Collectibles;

/// <summary>
/// Sits on the runner and recognises what it touched by tag: a gem is switched off and counted, a balloon or
/// the last balloon loses its trigger and goes to the runner. Everything else is ignored.
/// </summary>
public sealed class HitController : Behaviour
{
    /// <summary>Engine tag of a gem.</summary>
    public const string GemTag = "Gem";

    /// <summary>Engine tag of a balloon on the path.</summary>
    public const string BalloonTag = "Balloon";

    /// <summary>Engine tag of the balloon waiting on the pedestal.</summary>
    public const string LastBalloonTag = "LastBalloon";

    protected override void OnTriggerEnter(Collider other)
    {
        var touched = other.gameObject;
        if (touched.CompareTag(GemTag))
        {
            // Switched off first, so the same gem can never be reported twice.
            touched.SetActive(false);
            GamePlayController.Instance.GemCollected();
        }
        else if (touched.CompareTag(BalloonTag))
        {
            other.enabled = false;
            GamePlayController.Instance.BalloonCollected(touched);
        }
        else if (touched.CompareTag(LastBalloonTag))
        {
            other.enabled = false;
            GamePlayController.Instance.LastBalloonCollected(touched);
        }
    }
}

using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Path;

// Stand-in: level digits, tap texts, last-run result, tutorial hand, particles and the flying platform.
public partial class PathController
{
    public void SetLevelNumbers()
    {
    }

    public void SetLevelDigitsAlpha(float alpha, float time, bool isLightUp)
    {
    }

    public void AnimateLevelNumbers(float yValue, float toGoAlpha, float toGoDelay, float logoAlpha)
    {
    }

    public void KillDigitAnimations()
    {
    }

    public void SetTapText(bool isTapToStart, float alpha)
    {
    }

    public void HideTapText()
    {
    }

    public void SetLevelProgression()
    {
    }

    public void SetCompletePercentage(float alpha)
    {
    }

    public int GetScore() => 0;

    public void LoadingComplete()
    {
    }

    public void SetTutorial(bool state)
    {
    }

    public void MoveTutorial()
    {
    }

    public Vector3 GetMovementPosition() => Vector3.Zero;

    public void ResetTutorialPosition()
    {
    }

    public void PlayCheckPointParticles()
    {
    }

    public void StopCheckPointParticles()
    {
    }

    public void PlayFlyParticles()
    {
    }

    public void StopFlyParticles()
    {
    }

    public void PlayLevelCompleteParticles()
    {
    }

    public void SetFlyingPlatformState(bool state)
    {
    }

    public Transform GetFlyingPlatform() => refs.flyingPlatform;

    public void SetFylingPlatformAtEnd()
    {
    }

    public void StartGame()
    {
    }

    public void LevelTransitionStart()
    {
    }

    public void LevelTransitionEnd()
    {
    }
}

using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.World.Path;

// What the path shows: the level number, tap texts, last-run result, tutorial hand, particles and the
// flying platform, and the path's part in starting a level and in the level transition.
public partial class PathController
{
    /// <summary>Alpha of the last-run digits and percent sign when the result is shown.</summary>
    public const float LastRunDigitsAlpha = 0.71f;

    /// <summary>Starting a level: tap texts out, number dimmed and lowered, logo and label cleared, platform parked at the end.</summary>
    public void StartGame()
    {
        HideTapText();
        SetLevelDigitsAlpha(GameConstants.levelDigitsDimAmount, 0.2f, false);
        SetFylingPlatformAtEnd();
        AnimateLevelNumbers(GameConstants.levelDigitsYMoveValue, 0f, 0.2f, 0f);
    }

    /// <summary>The runner lifts off: checkpoint sparkles off, end plane hidden, platform shown in its place, confetti.</summary>
    public void LevelTransitionStart()
    {
        StopCheckPointParticles();
        SetEndPositionState(false);
        SetFlyingPlatformState(true);
        refs.levelCompleteParticles.Play();
    }

    /// <summary>The transition has ended: the start plane of the first patch is shown again.</summary>
    public void LevelTransitionEnd() => SetStartPositionState(true);

    /// <summary>Writes 100 minus the level id into the six digit renderers ("00" for level 0).</summary>
    public void SetLevelNumbers()
    {
        var levelId = currentLevelModel.levelId;
        var n = 100 - levelId;
        int tens;
        int units;
        if (n >= 10)
        {
            tens = levelId == 0 ? 0 : n / 10;
            units = n - 10 * (n / 10);
        }
        else
        {
            tens = 0;
            units = n;
        }
        var digits = UIIconsData.Instance.levelDigits;
        var tensSprite = digits[tens];
        var unitsSprite = digits[units];
        refs.levelStartFirstDigit.sprite = tensSprite;
        refs.levelStartAnimatedFirstDigit.sprite = tensSprite;
        refs.levelEndFirstDigit.sprite = tensSprite;
        refs.levelStartSecondDigit.sprite = unitsSprite;
        refs.levelStartAnimatedSecondDigit.sprite = unitsSprite;
        refs.levelEndSecondDigit.sprite = unitsSprite;
    }

    /// <summary>
    /// Dims the number on the path to the dim amount and brings its animated copy to <paramref name="alpha"/>
    /// over <paramref name="time"/> (at once for 0); with <paramref name="isLightUp"/> the copy then pulses twice.
    /// </summary>
    public void SetLevelDigitsAlpha(float alpha, float time, bool isLightUp)
    {
        Tweens.Kill(refs.levelStartFirstDigit);
        Tweens.Kill(refs.levelStartSecondDigit);
        Tweens.Kill(refs.levelStartAnimatedFirstDigit);
        Tweens.Kill(refs.levelStartAnimatedSecondDigit);
        refs.levelStartAnimatedFirstDigit.transform.localScale = Vectors.Uniform(1.9f);
        refs.levelStartAnimatedSecondDigit.transform.localScale = Vectors.Uniform(1.9f);
        if (time == 0f)
        {
            var color = refs.levelStartFirstDigit.color.WithAlpha(alpha);
            refs.levelStartFirstDigit.color = color;
            refs.levelStartSecondDigit.color = color;
            refs.levelStartAnimatedFirstDigit.color = color;
            refs.levelStartAnimatedSecondDigit.color = color;
            return;
        }
        var dim = GameConstants.levelDigitsDimAmount;
        // Nothing keeps these tweens: they come from the pools and go back to them when they end.
        var sequence = Tweens.Sequence(recyclable: true)
            .Append(refs.levelStartFirstDigit.DOFade(dim, time, recyclable: true))
            .Join(refs.levelStartSecondDigit.DOFade(dim, time, recyclable: true))
            .Join(refs.levelStartAnimatedFirstDigit.DOFade(alpha, time, recyclable: true))
            .Join(refs.levelStartAnimatedSecondDigit.DOFade(alpha, time, recyclable: true));
        if (isLightUp)
        {
            sequence
                .Append(refs.levelStartAnimatedFirstDigit.transform.DOScale(1.5f, 2f * time, recyclable: true).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo))
                .Join(refs.levelStartAnimatedSecondDigit.transform.DOScale(1.5f, 2f * time, recyclable: true).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo));
        }
        sequence.Play();
    }

    /// <summary>Moves the four start digits to local height <paramref name="yValue"/> and fades the logo and the "to go" label.</summary>
    public void AnimateLevelNumbers(float yValue, float toGoAlpha, float toGoDelay, float logoAlpha)
    {
        KillDigitAnimations();
        refs.levelStartFirstDigit.transform.DOLocalMoveY(yValue, 0.2f, recyclable: true).SetEase(Ease.InBack);
        refs.levelStartSecondDigit.transform.DOLocalMoveY(yValue, 0.2f, recyclable: true).SetEase(Ease.InBack);
        refs.levelStartAnimatedFirstDigit.transform.DOLocalMoveY(yValue, 0.2f, recyclable: true).SetEase(Ease.InBack);
        refs.levelStartAnimatedSecondDigit.transform.DOLocalMoveY(yValue, 0.2f, recyclable: true).SetEase(Ease.InBack);
        refs.gameLogosprite.DOFade(logoAlpha, 0.2f, recyclable: true);
        refs.toGoSprite.DOFade(toGoAlpha, toGoDelay, recyclable: true);
    }

    /// <summary>Stops the moves of the four start digits and the fade of the "to go" label where they stand.</summary>
    public void KillDigitAnimations()
    {
        Tweens.Kill(refs.levelStartFirstDigit.transform);
        Tweens.Kill(refs.levelStartSecondDigit.transform);
        Tweens.Kill(refs.levelStartAnimatedFirstDigit.transform);
        Tweens.Kill(refs.levelStartAnimatedSecondDigit.transform);
        Tweens.Kill(refs.toGoSprite);
    }

    /// <summary>Fades in "tap to start" (or "tap to continue") to <paramref name="alpha"/> and lets it breathe.</summary>
    public void SetTapText(bool isTapToStart, float alpha)
    {
        Tweens.Kill(refs.tapToStart);
        Tweens.Kill(refs.tapToContinue);
        // The breathing runs on the transform: without this every call left one more endless tween behind.
        Tweens.Kill(refs.tapToStart.transform);
        Tweens.Kill(refs.tapToContinue.transform);
        var text = isTapToStart ? refs.tapToStart : refs.tapToContinue;
        var scale = isTapToStart ? 3f : 2.5f;
        text.transform.localScale = Vectors.Uniform(scale);
        text.DOFade(alpha, 0.2f, recyclable: true);
        text.transform.DOScale(scale + 0.1f, 0.5f, recyclable: true).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Fades out both tap texts and the last-run result.</summary>
    public void HideTapText()
    {
        FadeOut(refs.tapToStart);
        FadeOut(refs.tapToContinue);
        FadeOut(refs.lastRunPerD1);
        FadeOut(refs.lastRunPerD2);
        FadeOut(refs.lastRun);
        FadeOut(refs.lastRunPerSign);
        FadeOut(refs.bestRun);
        FadeOut(refs.bestRunPerD1);
        FadeOut(refs.bestRunPerD2);
        FadeOut(refs.bestRunPerSign);
    }

    /// <summary>Writes the share of the path the last run reached; a run that got nowhere hides the result.</summary>
    public void SetLevelProgression()
    {
        var percentage = GetScore();
        refs.lastRunContainer.SetActive(percentage > 0);
        var digits = UIIconsData.Instance.levelDigits;
        WriteTwoDigits(digits, percentage, refs.lastRunPerD1, refs.lastRunPerD2);
        if (percentage > 0 && currentLevelModel is not null)
        {
            var best = Math.Max(BestRuns.Get(currentLevelModel.levelId), percentage);
            WriteTwoDigits(digits, best, refs.bestRunPerD1, refs.bestRunPerD2);
        }
    }

    // A share of 0-99 as two digits, the tens shown as 0 below ten.
    private static void WriteTwoDigits(Sprite[] digits, int value, SpriteRenderer tens, SpriteRenderer units)
    {
        tens.sprite = digits[value / 10];
        units.sprite = digits[value % 10];
    }

    /// <summary>Fades the last-run digits and sign in to 0.71 and its label to <paramref name="alpha"/>.</summary>
    public void SetCompletePercentage(float alpha)
    {
        Tweens.Kill(refs.lastRunPerD1);
        Tweens.Kill(refs.lastRunPerD2);
        Tweens.Kill(refs.lastRun);
        Tweens.Kill(refs.lastRunPerSign);
        refs.lastRunPerD1.DOFade(LastRunDigitsAlpha, 0.2f, recyclable: true);
        refs.lastRunPerD2.DOFade(LastRunDigitsAlpha, 0.2f, recyclable: true);
        refs.lastRunPerSign.DOFade(LastRunDigitsAlpha, 0.2f, recyclable: true);
        refs.lastRun.DOFade(alpha, 0.2f, recyclable: true);
        foreach (var part in (ReadOnlySpan<SpriteRenderer>)[refs.bestRun, refs.bestRunPerD1, refs.bestRunPerD2, refs.bestRunPerSign])
        {
            Tweens.Kill(part);
            part.DOFade(LastRunDigitsAlpha * 0.8f, 0.2f, recyclable: true);
        }
    }

    /// <summary>
    /// How far the last failed run got, as a whole percentage of the path's length (0–99). Counted by distance
    /// rather than by bridges crossed: a fall a quarter of the way in reads about 25 whatever the level's bridges.
    /// </summary>
    public int GetScore() => GamePlayController.Instance.LastRunPercent;

    /// <summary>Loading has finished: the hand shows until the tutorial is watched and keeps its offset from the camera.</summary>
    public void LoadingComplete()
    {
        SetTutorial(!GameData.IsTutorialWatched);
        firstXDistance = refs.tutorial.transform.position.X - GamePlayController.Instance.GetCameraTransform().position.X + 4f;
    }

    /// <summary>Shows the tutorial hand (true) or the two level-number containers (false).</summary>
    public void SetTutorial(bool state)
    {
        refs.tutorial.gameObject.SetActive(state);
        refs.numbersContainer.SetActive(!state);
        refs.lastPathNumbersContainer.SetActive(!state);
    }

    /// <summary>Glides the tutorial hand along with the camera until the tutorial is watched.</summary>
    public void MoveTutorial()
    {
        if (GameData.IsTutorialWatched)
        {
            return;
        }
        var hand = refs.tutorial.transform;
        hand.position = Vectors.SmoothDamp(hand.position, GetMovementPosition(), ref velocity, 0.1f, Time.deltaTime);
    }

    /// <summary>Where the tutorial hand heads: abreast of the camera, at its own height and depth.</summary>
    public Vector3 GetMovementPosition()
    {
        var hand = refs.tutorial.transform.position;
        return new Vector3(GamePlayController.Instance.GetCameraTransform().position.X + firstXDistance, hand.Y, hand.Z);
    }

    /// <summary>Glides the tutorial hand back to where it stood at the start.</summary>
    public void ResetTutorialPosition()
    {
        var hand = refs.tutorial.transform;
        Tweens.Kill(hand);
        hand.DOMove(tutorialInitialPos, 1f, recyclable: true).SetEase(Ease.InOutBack);
    }

    /// <summary>Starts the checkpoint sparkles at the end of the path.</summary>
    public void PlayCheckPointParticles() => refs.checkPointParticles.Play();

    /// <summary>Stops the checkpoint sparkles.</summary>
    public void StopCheckPointParticles() => refs.checkPointParticles.Stop();

    /// <summary>Starts the exhaust under the flying platform.</summary>
    public void PlayFlyParticles() => refs.flyingParticles.Play();

    /// <summary>Stops the exhaust under the flying platform.</summary>
    public void StopFlyParticles() => refs.flyingParticles.Stop();

    /// <summary>Starts the level-complete confetti.</summary>
    public void PlayLevelCompleteParticles() => refs.levelCompleteParticles.Play();

    /// <summary>Shows or hides the flying platform.</summary>
    public void SetFlyingPlatformState(bool state) => refs.flyingPlatform.gameObject.SetActive(state);

    /// <summary>The flying platform that carries the runner to the next level.</summary>
    public Transform GetFlyingPlatform() => refs.flyingPlatform;

    /// <summary>Hides the flying platform and parks it on plane 0 of the last patch, ready for the next lift-off.</summary>
    public void SetFylingPlatformAtEnd()
    {
        SetFlyingPlatformState(false);
        var lastPath = refs.lastPath.transform;
        refs.flyingPlatform.SetParent(lastPath, true);
        refs.flyingPlatform.localPosition = refs.lastPath.allPlanes[0].localPosition;
        // The platform never turns, whichever way the level ends: the next path is laid out along +X from it,
        // and the ride turns the runner from the way it came to the way the new path runs.
        refs.flyingPlatform.rotation = Quaternion.Identity;
    }

    private static void FadeOut(SpriteRenderer renderer)
    {
        Tweens.Kill(renderer);
        renderer.DOFade(0f, 0.2f, recyclable: true);
    }
}

using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.UI.MainMenu;

/// <summary>
/// The reward burst: coins burst out of a point, drift, then fly one by one to a target, each landing
/// crediting its share of the reward and punching the target.
/// </summary>
public class vHUDRewardAnimation
{
    /// <summary>Coin images made up front.</summary>
    public const int PoolSize = 30;

    public GameObject container = null!;
    public Image rewardItem = null!;
    public ImageObjectsPool? imageObjectsPool;

    /// <summary>On the first call, takes the coin layer and template from the menu and fills the pool.</summary>
    public void Open(MainMenuRefs refs)
    {
        if (imageObjectsPool is not null)
        {
            return;
        }
        rewardItem = refs.rewardAnimationItem;
        container = refs.rewardAnimationContainer;
        imageObjectsPool = new ImageObjectsPool(PoolSize, rewardItem, container.transform);
    }

    /// <summary>
    /// Plays one burst of at most <paramref name="maxObjects"/> coins. Each coin carries the reward divided
    /// by the number of coins, rounded half to even; the rest is credited at once, so the whole reward is
    /// credited once every coin has landed.
    /// </summary>
    public void AnimateReward(double rewardQuantity, CurrencyType rewardType, Transform target, float maxObjects)
    {
        var loopCount = Math.Clamp((float)rewardQuantity, 1f, Math.Max(1f, maxObjects));
        // The loop below makes ⌈loopCount⌉ coins; sharing among that many keeps the credited total exact
        // for a fractional count too (for a whole count it is the same number).
        var coins = (int)MathF.Ceiling(loopCount);
        var share = Math.Round(rewardQuantity / coins, MidpointRounding.ToEven);
        var burst = DisperseObjects(coins);
        for (var i = 0; i < burst.Count; i++)
        {
            var (position, image) = burst[i];
            GameController.Instance.StartCoroutine(PlayPushRewardEffect(position, image, 0.3f, share, rewardType, target));
        }
        if (rewardType == CurrencyType.Coin)
        {
            PlayerData.AddCash(rewardQuantity - share * coins);
            EventManager.DoFireUpdateCashEvent();
        }
    }

    /// <summary>Credits <paramref name="quantity"/> to the cash when the type is coins.</summary>
    public void AddReward(double quantity, CurrencyType rewardType)
    {
        if (rewardType == CurrencyType.Coin)
        {
            PlayerData.AddCash(quantity);
            EventManager.DoFireUpdateCashEvent();
        }
    }

    public void OnAnimationCompletion() => DisableContainer();

    public void DisableContainer() => container.SetActive(false);

    public void PopOutComplete()
    {
    }

    /// <summary>A world position in pixels from the screen centre, through the main camera's viewport.</summary>
    public static Vector3 ConvertWorldSpaceToUI(Vector3 giftPosition)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            return Vector3.Zero;
        }
        var viewport = camera.WorldToViewportPoint(giftPosition);
        float width = Screen.width;
        float height = Screen.height;
        return new Vector3(viewport.X * width - width * 0.5f, viewport.Y * height - height * 0.5f, 0f);
    }

    private List<(Vector3 Position, Image Image)> DisperseObjects(int coins)
    {
        var burst = new List<(Vector3, Image)>(coins);
        var sprite = GetCurrencySprite(CurrencyType.Coin);
        for (var i = 0; i < coins; i++)
        {
            var image = GetImageObject(sprite);
            var point = GameRandom.insideUnitCircle * 200f;
            var position = new Vector3(point.X, point.Y, 0f);
            image.transform.DOLocalMove(position, 0.3f);
            burst.Add((position, image));
        }
        return burst;
    }

    private IEnumerator PlayPushRewardEffect(Vector3 burstPosition, Image image, float timeWait, double rewardQuantity, CurrencyType rewardType, Transform target)
    {
        var coin = image.transform;
        yield return new WaitForSeconds(timeWait * 0.5f);
        coin.DOLocalMove(burstPosition * 1.2f, 5f);
        yield return new WaitForSeconds(0.1f + GameRandom.value);
        Tweens.Kill(coin);
        var landing = new Landing(this, rewardQuantity, rewardType, target, image);
        var seq = Tweens.Sequence();
        seq.Append(coin.DOMove(target.position, 0.5f));
        seq.Append(coin.DOScale(0f, 0.2f));
        seq.AppendCallback(landing.Land);
    }

    private Image GetImageObject(Sprite imageSprite)
    {
        var image = imageObjectsPool!.GetCachedObject();
        image.sprite = imageSprite;
        var coin = image.transform;
        coin.SetParent(container.transform, false);
        coin.SetAsLastSibling();
        Tweens.Kill(coin, complete: true);
        coin.localPosition = Vector3.Zero;
        coin.localScale = Vector3.One;
        image.gameObject.SetActive(true);
        return image;
    }

    private static Sprite GetCurrencySprite(CurrencyType type) => UIIconsData.Instance.coin;

    /// <summary>One coin's arrival: its share is credited, the target punched and the coin parked in the pool.</summary>
    private sealed class Landing(vHUDRewardAnimation owner, double rewardQuantity, CurrencyType rewardType, Transform target, Image rewardObject)
    {
        public void Land()
        {
            if (rewardType == CurrencyType.Coin)
            {
                PlayerData.AddCash(rewardQuantity);
                EventManager.DoFireUpdateCashEvent();
            }
            AnimationHandler.PlayPunchAnimation(target, 0.2f, 0.075f, owner.PopOutComplete);
            owner.imageObjectsPool!.AddToPool(rewardObject);
        }
    }
}

using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.World;

namespace Quarterturn.Game.UI.MainMenu;

/// <summary>
/// A pool of UI images copied from one template image, filled up front; idle images wait inactive under a
/// container. When it runs dry a fresh copy is made, which joins the pool when it is given back.
/// </summary>
public class ImageObjectsPool : ObjectsPool<Image>
{
    public GameObject _itemTemplate;
    public Transform _objectsContainer;

    public ImageObjectsPool(int poolSize, Image itemTemplate, Transform objectsContainer) : base(poolSize)
    {
        _itemTemplate = itemTemplate.gameObject;
        _objectsContainer = objectsContainer;
        FillPoolObjects();
    }

    public void FillPoolObjects()
    {
        for (var i = 0; i < initialPoolObjectsCount; i++)
        {
            AddToPool(GetNonCachedObject());
        }
    }

    /// <summary>A fresh copy of the template, made at the scene root.</summary>
    public override Image GetNonCachedObject() =>
        EngineObject.Instantiate(_itemTemplate).GetComponent<Image>()
        ?? throw new InvalidOperationException("the pooled template has no image");

    /// <summary>Parks an image in the pool: inactive, under the pool's container.</summary>
    public new void AddToPool(Image poolObject)
    {
        base.AddToPool(poolObject);
        poolObject.gameObject.SetActive(false);
        poolObject.transform.SetParent(_objectsContainer, true);
    }

    /// <summary>Takes the most recently parked image out, active.</summary>
    public new Image RemoveFromPool()
    {
        var image = base.RemoveFromPool();
        image.gameObject.SetActive(true);
        return image;
    }
}

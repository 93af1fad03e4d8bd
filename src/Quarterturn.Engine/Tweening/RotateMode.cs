namespace Quarterturn.Engine.Tweening;

/// <summary>How a rotation tween turns from its start angles to the given ones.</summary>
public enum RotateMode
{
    /// <summary>The shortest way: never more than 180° on an axis.</summary>
    Fast,
    /// <summary>Exactly the difference of the angles, unwrapped: 720° is two full turns.</summary>
    FastBeyond360,
    /// <summary>The given angles are added about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>The given angles are added about the object's own axes.</summary>
    LocalAxisAdd,
}

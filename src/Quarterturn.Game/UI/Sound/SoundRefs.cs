using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.UI.Sound;

/// <summary>Scene references of the sound effects: the clips and the two sources they play on.</summary>
public class SoundRefs : Behaviour
{
    /// <summary>Played for a bridge turn, and for a bridge entered through <see cref="SoundController.PlaySfx"/>.</summary>
    public AudioClip bridgeTurn = null!;
    public AudioClip gemPickUp = null!;

    /// <summary>Bridge-entry notes, played by index.</summary>
    public AudioClip[] bridgeEnter = [];
    public AudioClip levelUp = null!;

    /// <summary>Death sounds; one is chosen at random per play.</summary>
    public AudioClip[] death = [];
    public AudioClip numberLightUp = null!;
    public AudioSource sfxAudioSource = null!;
    public AudioSource bridgeSfxAudioSource = null!;

    /// <summary>A button pressed.</summary>
    public AudioClip buttonPress = null!;

    /// <summary>A dialog coming up.</summary>
    public AudioClip dialogOpen = null!;

    /// <summary>The music loop of the menu (none until it is made).</summary>
    public AudioClip? menuMusic;

    /// <summary>The music loop of a level under way (none until it is made).</summary>
    public AudioClip? playMusic;
}

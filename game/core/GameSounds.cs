using Digsite.Engine;

namespace Digsite.Game.Core;

/// <summary>
/// The game's sounds, as components ask for them: <c>GameSounds.Play(Scene, GameSounds.Coin)</c>. The level
/// fills the set when it is built; a scene without it, or without a front end that plays sound, stays
/// silent and the call costs nothing. The descriptions are immutable, so every scene shares one set.
/// </summary>
public static class GameSounds
{
    /// <summary>The digging tool cutting sand; rate-limited, so walking through sand gives a steady crunch.</summary>
    public static SoundDescription? Dig { get; set; }

    /// <summary>A dirt clod touched by the player, on its way to the hopper.</summary>
    public static SoundDescription? Clod { get; set; }

    /// <summary>A gold piece picked up onto the stack.</summary>
    public static SoundDescription? Gold { get; set; }

    /// <summary>One payment step at a station (rock or gold taken); rate-limited.</summary>
    public static SoundDescription? Coin { get; set; }

    /// <summary>A construction opening once its price is paid.</summary>
    public static SoundDescription? ConstructionOpened { get; set; }

    public static SoundDescription? WorkerBought { get; set; }
    public static SoundDescription? WarriorForged { get; set; }
    public static SoundDescription? SwordSwing { get; set; }
    public static SoundDescription? SwordHit { get; set; }

    /// <summary>A character dying and falling as a ragdoll.</summary>
    public static SoundDescription? Fall { get; set; }

    public static SoundDescription? LevelUp { get; set; }

    /// <summary>An enemy wave about to come.</summary>
    public static SoundDescription? WaveWarning { get; set; }

    /// <summary>
    /// Plays <paramref name="sound"/> in <paramref name="scene"/>; nothing when the sound is not set up.
    /// Returns whether the play was queued for the front end.
    /// </summary>
    public static bool Play(Scene scene, SoundDescription? sound, float volume = 1f) =>
        sound is not null && scene.Audio.Play(sound, volume);
}

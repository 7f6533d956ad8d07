using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Stations;

/// <summary>
/// The common base of the stations: while a body tagged <see cref="interactionTag"/> stays in this object's
/// trigger volume, the time it stays is summed in <see cref="st"/>, and each time the sum passes
/// <see cref="interval"/> the station's <see cref="DoAction"/> runs with that body's <see cref="Player"/>.
/// A station pauses itself with <see cref="StopInteract"/>; leaving the volume always reaches
/// <see cref="InteractionExit"/>, paused or not, so that is where a paused station can resume.
/// A body tagged "Player" that has no <see cref="Player"/> component is not a player: both rules skip it
/// without a word, as they skip any other body.
/// </summary>
public abstract class Interactable : Component
{
    /// <summary>Seconds summed while a tagged body stays inside; back to 0 after every action.</summary>
    public float st;

    /// <summary><see cref="st"/> must be strictly greater than this before the action runs.</summary>
    public float interval;

    /// <summary>The station counts and acts only while this is true.</summary>
    public bool canInteract;

    /// <summary>Tag of the body that interacts.</summary>
    public string interactionTag;

    protected Interactable()
    {
        st = 0f;
        interval = 3f;
        canInteract = true;
        interactionTag = Tags.Player;
    }

    public virtual void ResetProgress() => st = 0f;

    /// <summary>The tagged body has left the volume. Counting starts again from 0 next time.</summary>
    public virtual void InteractionExit(Player player) => st = 0f;

    /// <summary>The station's own work, run each time <see cref="st"/> passes <see cref="interval"/>.</summary>
    public virtual void DoAction(Player player) =>
        throw new NotImplementedException($"{GetType().Name} on '{Name}' has no action of its own.");

    public void StopInteract() => canInteract = false;

    public void StartInteract() => canInteract = true;

    /// <summary>One physics step of <paramref name="player"/> inside: adds the step time and acts once past the interval.</summary>
    public void InteractWithPlayer(Player player)
    {
        st += Time.StepTime;
        if (st <= interval) return;
        ResetProgress();
        DoAction(player);
    }

    // Reported once per physics step for every collider that stays inside.
    protected sealed override void OnTriggerStay(Collider other)
    {
        if (!canInteract) return;
        if (other.Tag != interactionTag) return;
        var player = other.GetComponent<Player>();
        if (player is null) return;
        InteractWithPlayer(player);
    }

    protected sealed override void OnTriggerLeave(Collider other)
    {
        if (other.Tag != interactionTag) return;
        var player = other.GetComponent<Player>();
        if (player is null) return;
        InteractionExit(player);
    }
}

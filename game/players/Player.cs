using System.Globalization;
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Stacking;
using Digsite.Game.Terrain;

namespace Digsite.Game.Players;

/// <summary>
/// What the player character carries and owns: the stack of pieces on its back, its warriors, its level
/// display and its melee attack. Stations and pickups work on the player through this component.
/// The character's object is tagged "Player" and named "Player".
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>Level-ups add thirteen at a time, so the first shows 67.</summary>
    public const int LevelStep = 13;

    /// <summary>Carried pieces in pickup order; element 0 is the lowest and element i rests at i × its stackDistance.</summary>
    public List<Stackable> stackableObjects;

    /// <summary>The anchor on the character's back; carried pieces are its children.</summary>
    public Transform? objectKeeper;

    /// <summary>The player's warriors in the order they were added.</summary>
    public List<WarriorController> myWarriors;

    /// <summary>Where newly forged warriors appear.</summary>
    public Transform? warriorSpawnPoint;

    /// <summary>Effect placed where a new warrior appears.</summary>
    public Template? spawnParticle;

    /// <summary>The number shown above the head; not a scene setting.</summary>
    public int currentLevel;

    /// <summary>Shows "Lv. " and <see cref="currentLevel"/>; its parent is punched at each level-up.</summary>
    public Text? levelText;

    /// <summary>Level-up effect, switched off when a level-up ends.</summary>
    public SceneObject? levelParticle;

    /// <summary>Power-up sign punched when a level-up ends.</summary>
    public Transform? powerUpText;

    /// <summary>The digging tool; a level-up widens its circle.</summary>
    public RuntimeCircleClipper? deformer;

    /// <summary>The sword, shown only while attacking.</summary>
    public SceneObject? kilic;

    /// <summary>The camera rig that follows the player.</summary>
    public VirtualCamera? cm;

    /// <summary>The character's animator; layer 1 plays the attack.</summary>
    public Animator? animator;

    /// <summary>The enemy being attacked, or null.</summary>
    public Transform? target;

    public Player()
    {
        stackableObjects = new List<Stackable>();
        myWarriors = new List<WarriorController>();
        currentLevel = 54;
        target = null;
    }

    protected override void OnStart()
    {
        SetUp.Require(objectKeeper, this, "an object keeper on its back");
        SetUp.Require(animator, this, "an animator");
        SetUp.Require(kilic, this, "a sword (kilic)");
        SetUp.RequireComponent<BoxCollider>(this);
    }

    /// <summary>Re-lays the pieces already carried, then appends <paramref name="stackable"/>; its own pickup flight puts it in place.</summary>
    public void AddStackAble(Stackable stackable)
    {
        ReOrderItems();
        stackableObjects.Add(stackable);
    }

    /// <summary>Removes the first occurrence of <paramref name="stack"/> (nothing when absent) and re-lays the rest at once.</summary>
    public void RemoveStackable(Stackable stack)
    {
        stackableObjects.Remove(stack);
        ReOrderItems();
    }

    /// <summary>
    /// Puts element i at local (0, i × its stackDistance, 0) under <see cref="objectKeeper"/>, instantly.
    /// Entries whose piece has already left the player (thrown to a station and not yet dropped from the
    /// list, or destroyed) are skipped: they belong to their new parent. The slots keep their list index, so
    /// a piece picked up meanwhile still lands where its own flight ends.
    /// </summary>
    public void ReOrderItems()
    {
        for (int i = 0; i < stackableObjects.Count; i++)
        {
            var piece = stackableObjects[i];
            if (piece is null || piece.SceneObject.IsDestroyed) continue;
            var t = piece.Transform;
            if (t.Parent != objectKeeper) continue;
            t.LocalPosition = new Vector3(0f, i * piece.stackDistance, 0f);
        }
    }

    /// <summary>Appends <paramref name="warrior"/>; duplicates are listed twice.</summary>
    public void AddWarrior(WarriorController warrior) => myWarriors.Add(warrior);

    /// <summary>Ends a level-up: effect off, thirteen levels up, label punched, power-up sign punched, wider digging circle.</summary>
    public void LevelUpStop()
    {
        SetUp.Require(levelParticle, this, "a level-up effect").SetActive(false);
        currentLevel += LevelStep;
        var label = SetUp.Require(levelText, this, "a level label");
        label.Value = "Lv. " + currentLevel.ToString(CultureInfo.InvariantCulture);
        var labelHolder = label.Transform.Parent ?? label.Transform;
        labelHolder.PunchScale(labelHolder.LocalScale * 1.03f, 0.5f, vibrato: 0, elasticity: 1f);
        SetUp.Require(powerUpText, this, "a power-up sign").PunchScale(new Vector3(3.6f, 5.1f, 3.6f), 1.25f, vibrato: 0, elasticity: 1f);
        WidenDeformer();
    }

    /// <summary>Fires the animator trigger <paramref name="name"/> on the animator of the player's own object.</summary>
    public void StartAnimation(string name) => SetUp.RequireComponent<Animator>(this).SetTrigger(name);

    /// <summary>Makes the camera rig follow and look at <paramref name="target"/>.</summary>
    public void CameraTargetChange(Transform target)
    {
        var rig = SetUp.Require(cm, this, "a camera rig (cm)");
        rig.Follow = target;
        rig.LookAt = target;
    }

    // Written straight into the tool's fields; the next dig uses the wider circle.
    private void WidenDeformer()
    {
        var tool = SetUp.Require(deformer, this, "a digging tool (deformer)");
        tool.diameter = 4.5f;
        tool.radius = 2.25f;
        tool.segmentCount = 45;
    }
}

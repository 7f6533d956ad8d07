using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Combat;

/// <summary>
/// Hit points, a floating health bar, death and the ragdoll fall of a character (player, enemy or warrior).
/// While alive the ragdoll bodies are kinematic and only the colliders of the character's own object are on.
/// Other components treat the character as dead when <see cref="isDead"/> is set or this component is disabled.
/// </summary>
public sealed partial class Health : Component
{
    /// <summary>Physics layer the ragdoll bodies move to when a dead character is hit again.</summary>
    public const int DeadRagdollLayer = 10;

    /// <summary>How long a dead enemy or warrior lies before its object is destroyed; the player stays.</summary>
    public const float CorpseLifetime = 3f;

    /// <summary>Set at death and never cleared: there is no revival.</summary>
    public bool isDead;

    /// <summary>Current hit points; set to <see cref="maxHealth"/> before the first frame; may go below 0.</summary>
    public float health;

    public float maxHealth;

    /// <summary>The health bar's holder, turned toward the camera every physics step while the scene is drawn.</summary>
    public Transform? canvas;

    /// <summary>The bar; its fill shows health / maxHealth, never below 0.</summary>
    public Image? healthbarFill;

    public bool isPlayer;
    public bool isEnemy;
    public bool isMinion;

    private Animator? animator;
    private Camera? mainCamera;

    public Health()
    {
        isDead = false;
        maxHealth = 1f;
        isPlayer = false;
        isEnemy = false;
        isMinion = false;
    }

    protected override void OnStart()
    {
        animator = SetUp.RequireComponent<Animator>(this);
        SetUp.Require(canvas, this, "a health bar holder (canvas)");
        SetUp.Require(healthbarFill, this, "a health bar fill image");
        SetRigidbodyStates(true);
        SetColliderStates(false);
        health = maxHealth;
    }

    protected override void OnPhysicsStep()
    {
        // Only the picture shows which way the bar faces; each step turns it afresh, so no step's turn is owed later.
        if (Scene.Drawn) FaceCamera();
        healthbarFill!.FillAmount = MathF.Max(0f, health / maxHealth);
    }

    /// <summary>
    /// Subtracts <paramref name="damage"/>; at 0 or below the character dies. Works on a disabled component
    /// and on a dead character too: a second death pass pushes the ragdoll again and moves its bodies to
    /// <see cref="DeadRagdollLayer"/>.
    /// </summary>
    public void TakeDamage(float damage)
    {
        if (!isDead) GameSounds.Play(Scene, GameSounds.SwordHit);
        health -= damage;
        if (health > 0f) return;
        Die();
    }

    private void Die()
    {
        if (!isDead) GameSounds.Play(Scene, GameSounds.Fall);
        SetRigidbodyStates(false);
        SmoothRagdoll();
        SetColliderStates(true);
        DeactivateAnimator();
        RunDeathBookkeeping();
        if (Tag != Tags.Player) Destroy(SceneObject, CorpseLifetime);
        canvas!.SceneObject.SetActive(false);
        isDead = true;
        Enabled = false;
    }

    /// <summary>
    /// <paramref name="state"/> true: the living character (kinematic bodies). False: a ragdoll, every body
    /// free and pushed over, sideways for an enemy and backwards for anyone else.
    /// </summary>
    internal void SetRigidbodyStates(bool state)
    {
        var own = GetComponent<RigidBody>();
        if (own is not null && !isPlayer) own.IsKinematic = !state;

        float force = Random.Range(250f, 400f);
        var push = (isEnemy ? Transform.Right : -Transform.Forward) * force;
        var lift = Vector3.UnitY * force * 0.5f;

        FindRig();
        // The bones come in hierarchy order: woken together, they share the work of finding their poses.
        using var together = Scene.Physics.WakeTogether();
        foreach (var body in bodies)
        {
            body.IsKinematic = state;
            if (isDead) body.SceneObject.Layer = DeadRagdollLayer;
            body.AddForce(push);
            body.AddForce(lift);
        }
    }

    /// <summary>
    /// <paramref name="state"/> false: the living character, only its own colliders on. True: the ragdoll,
    /// only the colliders below it on. Colliders tagged "Deformer" (the digging tool) keep their state.
    /// </summary>
    internal void SetColliderStates(bool state)
    {
        FindRig();
        foreach (var c in colliders)
            if (c.SceneObject.Tag != Tags.Deformer) c.Enabled = state;
        foreach (var c in ownColliders) c.Enabled = !state;
    }

    internal void DeactivateAnimator() => animator!.Enabled = false;

    /// <summary>The fallen bones move in physics steps from now on: the window draws them between steps.</summary>
    private void SmoothRagdoll()
    {
        FindRig();
        foreach (var s in smoothing) s.Enabled = true;
    }

    // The bar shows its front side to the camera: its forward points from the camera through the bar.
    private void FaceCamera()
    {
        if (!mainCamera.Exists() || !mainCamera!.IsActiveAndEnabled) mainCamera = Camera.Main(Scene);
        if (mainCamera is null) return;
        var away = canvas!.Position - mainCamera.Transform.Position;
        if (away.LengthSquared() < 1e-12f) return;
        canvas.Rotation = MathUtil.LookRotation(away, Vector3.UnitY);
    }
}

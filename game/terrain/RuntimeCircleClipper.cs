using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Terrain;

/// <summary>
/// The digging tool on the player. Every physics step it cuts a circle 1.5 units toward world +z of
/// itself out of the terrain it last touched. The first time its trigger volume meets a block's trigger
/// box it throws one dirt piece toward the player and switches that box off, so each block yields one piece.
/// A and S show and hide the pickaxe and the sand spray; the tool digs either way.
/// </summary>
public sealed class RuntimeCircleClipper : Component, IClip
{
    /// <summary>How far toward world +z of the tool the circle's centre lies, whichever way the player faces.</summary>
    public const float ReachAhead = 1.5f;
    public const string BlockName = Core.ObjectNames.DestructableBlock;

    /// <summary>
    /// Ground (square units) a dig must remove to be heard. Walking into sand removes 0.3 a step at full speed;
    /// standing still re-cuts only the slivers simplification leaves (about 0.004), and a dug trench nothing.
    /// </summary>
    public const float CrunchArea = 0.015f;

    public Animator? playerAnimator;
    public SceneObject? pickaxe;
    public SceneObject? sandParticle;

    /// <summary>Whether the tool starts shown, as if A had been pressed before the first step.</summary>
    public bool showAtStart;

    /// <summary>Whether the pickaxe and the spray are out: A shows them, S hides them.</summary>
    public bool IsShown { get; private set; }

    public float diameter = 1.2f;
    public float radius = 1.2f;
    public int segmentCount = 10;

    /// <summary>Centre of the current circle in the terrain's plane.</summary>
    public Vector2 currentTouchPoint;

    /// <summary>The current circle, rebuilt in place every dig.</summary>
    public readonly Path64 vertices = new(64);

    /// <summary>Where thrown dirt lands (near its position).</summary>
    public SceneObject? player;
    public Template? dirtPrefab;

    /// <summary>The terrain being dug; unset until the first block contact.</summary>
    public DestructibleTerrain? terrain;

    protected override void OnCreate()
    {
        diameter = 3f;
        radius = 1.5f;
        segmentCount = 30;
    }

    protected override void OnStart()
    {
        if (showAtStart) SetDigging(true);
    }

    protected override void OnPhysicsStep()
    {
        DigTerrain();
        if (Input.KeyPressed(Key.A)) SetDigging(true);
        else if (Input.KeyPressed(Key.S)) SetDigging(false);
    }

    /// <summary>Takes effect at the next dig. The player's level-up uses 4.5 and 45.</summary>
    public void SetDiameterAndSegment(float diameterr, int segmentCountt)
    {
        segmentCount = segmentCountt;
        diameter = diameterr;
        radius = diameterr * 0.5f;
    }

    public ClipBounds GetBounds() => CirclePolygon.Bounds(currentTouchPoint, radius);

    public Path64 GetVertices() => vertices;

    public bool CheckBlockOverlapping(Vector2 p, float size) => CirclePolygon.Overlaps(currentTouchPoint, radius, p, size);

    /// <summary>One dig at the tool's position; nothing before the first block contact.</summary>
    public void DigTerrain()
    {
        if (terrain is null) return;
        var terrainPosition = terrain.Transform.Position;
        var offset = terrain.GetPositionOffset();
        var p = Transform.Position;
        // World z maps to plane y by the terrain's world z alone, so the circle stays 1.5 ahead at
        // any terrain height (the field's top face is raised above the ground).
        currentTouchPoint = new Vector2(p.X - offset.X, p.Z - terrainPosition.Z + ReachAhead);
        BuildVertices(currentTouchPoint);
        if (terrain.ExecuteClip(this) > CrunchArea) GameSounds.Play(Scene, GameSounds.Dig);
    }

    public void BuildVertices(Vector2 center)
    {
        vertices.Clear();
        if (segmentCount >= 1) CirclePolygon.Append(vertices, center, radius, segmentCount);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsBlock(other)) return;
        int count = Random.Range(1, 2);
        for (int i = 0; i < count; i++) ThrowDirt();
        terrain = other.SceneObject.Parent?.GetComponent<DestructibleTerrain>();
        // Each block throws one piece, once.
        other.Enabled = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsBlock(other)) return;
        terrain = other.SceneObject.Parent?.GetComponent<DestructibleTerrain>();
    }

    private static bool IsBlock(Collider other) => other.SceneObject.Name.StartsWith(BlockName, StringComparison.Ordinal);

    private void ThrowDirt()
    {
        if (dirtPrefab is null)
            throw new InvalidOperationException($"RuntimeCircleClipper on '{Name}' has no dirtPrefab to throw.");
        if (!player.Exists())
            throw new InvalidOperationException($"RuntimeCircleClipper on '{Name}' has no player for dirt to fly to.");
        var piece = Instantiate(dirtPrefab, Transform.Position - 0.5f * Vector3.UnitY, Quaternion.Identity);
        piece.Transform.LocalScale *= 2.5f;
        var target = player!.Transform.Position;
        float u = Random.Range(-0.5f, 0.5f);
        float w = Random.Range(-0.5f, 0.5f);
        // Lands at height 0, the ground the player walks on; only then can the player pick it up.
        piece.Transform.LocalJumpTo(new Vector3(target.X + u, 0f, target.Z + w), 2f, 1, 0.3f)
            .OnComplete(() => EnableCollider(piece));
    }

    private static void EnableCollider(SceneObject piece)
    {
        var collider = piece.GetComponentInChildren<Collider>(includeInactive: true);
        if (collider is not null) collider.Enabled = true;
    }

    private void SetDigging(bool on)
    {
        IsShown = on;
        playerAnimator?.SetLayerWeight(Core.AnimParams.ActionLayer, on ? 1f : 0f);
        playerAnimator?.SetInteger(Core.AnimParams.State, on ? Core.AnimParams.DigState : 0);
        if (on)
        {
            pickaxe?.SetActive(true);
            sandParticle?.SetActive(true);
        }
        else
        {
            sandParticle?.SetActive(false);
            pickaxe?.SetActive(false);
        }
    }
}

using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;

namespace Digsite.Game.Terrain;

/// <summary>
/// The diggable field: a grid of square blocks, each holding its own ground as integer polygons.
/// The object is turned by Euler (90, 0, 0) at creation, so plane x runs along world +x, plane y along
/// world +z, the top face lies at the object's height and the walls hang <see cref="depth"/> below it.
/// A dig subtracts an <see cref="IClip"/> from the few blocks under it, whatever the field's size.
/// </summary>
public sealed partial class DestructibleTerrain : Component
{
    /// <summary>Given to every block's renderer (the top face).</summary>
    public Material material = new(new Color(0.93f, 0.8f, 0.55f));

    /// <summary>Walls' look; null draws them like the top face.</summary>
    public Material? wallMaterial;

    /// <summary>Edge length of one block, plane units (0.5 to 1 in the level data).</summary>
    public float blockSize = 1f;
    public long blockSizeScaled;

    /// <summary>Simplification tolerance, percent of <see cref="blockSize"/> (0 to 5).</summary>
    public float simplifyEpsilonPercent = 1f;

    public int resolutionX = 10;
    public int resolutionY = 10;

    /// <summary>Height of the walls, which hang below the top face.</summary>
    public float depth = 1f;

    public float width;
    public float height;

    /// <summary>Block (x, y) at index x + resolutionX·y.</summary>
    public DestructibleBlock[] blocks = [];

    protected override void OnCreate()
    {
        CheckSetUp();
        UpdateEpsilon();
        width = blockSize * resolutionX;
        height = blockSize * resolutionY;
        blockSizeScaled = (long)(blockSize * VectorEx.float2int64);
        Initialize();
        Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // Trigger boxes fit each block's mesh as it is now and are never resized: the digging tool
        // meets them to find the terrain and to throw one dirt piece per block.
        for (int i = 0; i < blocks.Length; i++)
            blocks[i].SceneObject.AddComponent(new BoxCollider { IsTrigger = true });
        BuildChunks();
    }

    /// <summary>The terrain object's world x and y; clippers subtract it from a world position.</summary>
    public Vector2 GetPositionOffset()
    {
        var t = Transform.Position;
        return new Vector2(t.X, t.Y);
    }

    public void Initialize()
    {
        blocks = new DestructibleBlock[resolutionX * resolutionY];
        ground = new BlockGround[blocks.Length];
        long s = blockSizeScaled;
        for (int x = 0; x < resolutionX; x++)
        {
            for (int y = 0; y < resolutionY; y++)
            {
                // Counter-clockwise with y up, as the clipper gives outer outlines.
                var square = new Path64(4)
                {
                    new Point64(x * s, (y + 1) * s),
                    new Point64(x * s, y * s),
                    new Point64((x + 1) * s, y * s),
                    new Point64((x + 1) * s, (y + 1) * s),
                };
                var list = new Paths64(1) { square };
                var block = CreateBlock();
                blocks[x + resolutionX * y] = block;
                block.terrain = this;
                block.index = x + resolutionX * y;
                UpdateBlockBounds(x, y);
                block.UpdateGeometryWithMoreVertices(list, width, height, depth);
            }
        }
    }

    public DestructibleBlock CreateBlock()
    {
        var obj = Scene.CreateObject(Core.ObjectNames.DestructableBlock, Transform);
        obj.Transform.LocalPosition = Vector3.Zero;
        var block = obj.AddComponent<DestructibleBlock>();
        block.SetMaterial(material);
        block.SetWallMaterial(wallMaterial);
        return block;
    }

    /// <summary>
    /// Sets the simplifier's block bounds. Edges shared with a neighbour keep their points and get no
    /// wall; on the terrain's rim the bound moves one block outward, so the rim gets walls.
    /// </summary>
    public void UpdateBlockBounds(int x, int y)
    {
        long s = blockSizeScaled;
        long lx = x == 0 ? -1 : x;
        long ly = y == 0 ? -1 : y;
        long ux = x + 1 == resolutionX ? resolutionX + 1 : x + 1;
        long uy = y + 1 == resolutionY ? resolutionY + 1 : y + 1;
        BlockSimplification.currentLowerPoint = new Point64(lx * s, ly * s);
        BlockSimplification.currentUpperPoint = new Point64(ux * s, uy * s);
    }

    /// <summary>Sets the simplifier's tolerance from <see cref="simplifyEpsilonPercent"/>, which may change between digs.</summary>
    private void UpdateEpsilon()
    {
        float e = simplifyEpsilonPercent / 100f * blockSize * VectorEx.float2int64;
        BlockSimplification.epsilon = (long)e;
    }

    private void CheckSetUp()
    {
        if (!(blockSize > 0f) || !float.IsFinite(blockSize))
            throw new InvalidOperationException($"DestructibleTerrain on '{Name}': blockSize must be positive, got {blockSize}.");
        if (resolutionX < 1 || resolutionY < 1)
            throw new InvalidOperationException($"DestructibleTerrain on '{Name}': resolution must be at least 1 x 1, got {resolutionX} x {resolutionY}.");
        if (!(depth >= 0f))
            throw new InvalidOperationException($"DestructibleTerrain on '{Name}': depth must not be negative, got {depth}.");
    }
}

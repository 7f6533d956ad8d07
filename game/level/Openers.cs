using System.Globalization;
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Level;

/// <summary>
/// "An opener guarding a construction": a glowing floor marker where the player stands to pay, a signpost
/// with the price and a rock icon, and a packed-earth plot with corner stakes where the construction will
/// rise. The construction root is switched off here; paying the price brings it up. The opener itself sits
/// above the plot, so the clods pulled from the player fly into the building site.
/// </summary>
public static class Openers
{
    /// <summary>
    /// Footprint of the zone's trigger. The player's own trigger box is 3 wide, so the two meet when the
    /// player's centre is about 1.8 from the marker's centre, which is where its rim is.
    /// </summary>
    public const float ZoneSize = 0.6f;
    public const float MarkerDiameter = 3.4f;

    /// <summary>How high above the plot the clods aim.</summary>
    public const float ClodTargetHeight = 1f;

    /// <summary>
    /// Guards <paramref name="construction"/> (switched off here) with an opener at <paramref name="price"/>
    /// rock: its marker on the ground at <paramref name="zone"/> and its signpost at <paramref name="sign"/>,
    /// both world positions on the ground. The plot under the construction is <paramref name="plot"/> wide.
    /// </summary>
    public static ConstructionOpener Guard(LevelContext level, string name, int price, SceneObject construction,
        Vector3 zone, Vector3 sign, Vector2? plot = null)
    {
        var scene = level.Scene;
        var site = construction.Transform.Position;
        Plot(scene, name + "Plot", site, construction.Transform.Rotation, plot ?? new Vector2(3.9f, 3.9f));
        construction.SetActive(false);

        var opener = scene.CreateObject(name, site + new Vector3(0, ClodTargetHeight, 0));
        var toZone = zone - opener.Transform.Position;
        // Child 0 is what the zone grows.
        Marker(scene, opener.Transform, toZone);
        opener.AddComponent(new BoxCollider { IsTrigger = true, Center = toZone + new Vector3(0, 1f, 0), Size = new Vector3(ZoneSize, 2f, ZoneSize) });
        opener.AddComponent<InteractionZone>();
        var priceText = Signpost(scene, opener.Transform, sign - opener.Transform.Position, price);
        return opener.AddComponent(new ConstructionOpener
        {
            price = price,
            remainingPriceText = priceText,
            targetRootObject = construction,
            dirtPrefab = level.Templates.Dirt,
        });
    }

    /// <summary>
    /// A small empty building: four plastered walls on a stone base with a doorway in the front (local -z),
    /// a tiled gable roof, carrying the <see cref="IsActive"/> flag that its opener sets.
    /// </summary>
    public static SceneObject BuildingShell(Scene scene, string name, Vector3 position, float yaw)
    {
        const float w = 3.4f, h = 2.2f, t = 0.22f;
        var root = scene.CreateObject(name, position);
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var r = root.Transform;
        Level.Build.Part(scene, "Base", r, Primitives.Box, Looks.Rock, new Vector3(0, 0.1f, 0), new Vector3(w + 0.2f, 0.2f, w + 0.2f));
        Level.Build.Part(scene, "BackWall", r, Primitives.Box, Looks.Plaster, new Vector3(0, h / 2, w / 2 - t / 2), new Vector3(w, h, t));
        Level.Build.Part(scene, "LeftWall", r, Primitives.Box, Looks.Plaster, new Vector3(-w / 2 + t / 2, h / 2, 0), new Vector3(t, h, w));
        Level.Build.Part(scene, "RightWall", r, Primitives.Box, Looks.Plaster, new Vector3(w / 2 - t / 2, h / 2, 0), new Vector3(t, h, w));
        // The front wall leaves a doorway in its middle.
        const float door = 1.1f, side = (w - door) / 2;
        Level.Build.Part(scene, "FrontLeft", r, Primitives.Box, Looks.Plaster, new Vector3(-w / 2 + side / 2, h / 2, -w / 2 + t / 2), new Vector3(side, h, t));
        Level.Build.Part(scene, "FrontRight", r, Primitives.Box, Looks.Plaster, new Vector3(w / 2 - side / 2, h / 2, -w / 2 + t / 2), new Vector3(side, h, t));
        Level.Build.Part(scene, "Lintel", r, Primitives.Box, Looks.Wood, new Vector3(0, h - 0.3f, -w / 2 + t / 2), new Vector3(door + 0.1f, 0.6f, t + 0.04f));
        // A 45-degree gable roof with its ridge across the doorway; each gable is a square turned on its
        // corner whose lower half hides inside the side wall.
        const float eaves = 0.3f;
        float slope = (w / 2 + eaves) * MathF.Sqrt(2f);
        Level.Build.Part(scene, "RoofFront", r, Primitives.Box, Looks.Roof, new Vector3(0, h + w / 4, -w / 4), new Vector3(w + 0.5f, 0.14f, slope), new Vector3(-45f, 0, 0));
        Level.Build.Part(scene, "RoofBack", r, Primitives.Box, Looks.Roof, new Vector3(0, h + w / 4, w / 4), new Vector3(w + 0.5f, 0.14f, slope), new Vector3(45f, 0, 0));
        float gable = w / MathF.Sqrt(2f);
        for (int end = -1; end <= 1; end += 2)
            Level.Build.Part(scene, "Gable", r, Primitives.Box, Looks.Plaster, new Vector3(end * (w / 2 - t / 2), h, 0), new Vector3(t * 0.9f, gable, gable), new Vector3(45f, 0, 0));
        // The walls' collider has an object of its own, so a station fitted on the root hears only its own volume.
        scene.CreateObject("Walls", r).AddComponent(new BoxCollider { Center = new Vector3(0, h / 2, 0), Size = new Vector3(w, h, w) });
        // Walkers go round the building once it stands; the footprint comes with the building.
        root.AddComponent(new NavObstacle { Size = new Vector3(w, h, w) });
        root.AddComponent<IsActive>();
        return root;
    }

    private static void Plot(Scene scene, string name, Vector3 site, Quaternion rotation, Vector2 size)
    {
        var plot = scene.CreateObject(name, site);
        plot.Transform.Rotation = rotation;
        Level.Build.Part(scene, "Earth", plot.Transform, Primitives.Box, Looks.PackedEarth, new Vector3(0, 0.02f, 0), new Vector3(size.X, 0.04f, size.Y));
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -0.5f : 0.5f) * size.X, z = (i < 2 ? -0.5f : 0.5f) * size.Y;
            Level.Build.Part(scene, "Stake", plot.Transform, Primitives.Box, Looks.Wood, new Vector3(x, 0.3f, z), new Vector3(0.1f, 0.6f, 0.1f));
        }
    }

    /// <summary>The glowing pad where the player stands, as child of <paramref name="opener"/> at local <paramref name="at"/>.</summary>
    internal static void Marker(Scene scene, Transform opener, Vector3 at)
    {
        var marker = scene.CreateObject("Marker", at + new Vector3(0, 0.03f, 0), opener);
        Level.Build.Part(scene, "Rim", marker.Transform, Primitives.Cylinder, Looks.MarkerRim, Vector3.Zero, new Vector3(MarkerDiameter, 0.02f, MarkerDiameter));
        Level.Build.Part(scene, "Pad", marker.Transform, Primitives.Cylinder, Looks.Marker, new Vector3(0, 0.01f, 0), new Vector3(MarkerDiameter - 0.35f, 0.02f, MarkerDiameter - 0.35f));
    }

    /// <summary>A post with a board that always faces the camera: a rock icon and the price still to pay.</summary>
    private static Text Signpost(Scene scene, Transform opener, Vector3 at, int price)
    {
        var post = scene.CreateObject("Signpost", at, opener);
        Level.Build.Part(scene, "Post", post.Transform, Primitives.Box, Looks.Wood, new Vector3(0, 1.3f, 0), new Vector3(0.14f, 2.6f, 0.14f));
        var board = scene.CreateObject("Sign", new Vector3(0, 3.05f, 0), post.Transform);
        board.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.013f, ReferenceSize = new(200, 84) });
        var panel = scene.CreateObject("Board", board.Transform).AddComponent(new Image
        {
            Size = new(200, 84),
            Shape = ImageShape.RoundedRectangle,
            Color = new Color(0.12f, 0.09f, 0.06f, 0.9f),
        });
        scene.CreateObject("RockIcon", panel.Transform).AddComponent(new Image
        {
            Anchor = new Vector2(0f, 0.5f),
            Pivot = new Vector2(0f, 0.5f),
            Offset = new Vector2(12f, 0f),
            Size = new Vector2(62f, 62f),
            Icon = Hud.RockIcon,
            Color = Looks.Rock.Color,
        });
        return scene.CreateObject("PriceText", panel.Transform).AddComponent(new Text
        {
            Anchor = new Vector2(0f, 0.5f),
            Pivot = new Vector2(0f, 0.5f),
            Offset = new Vector2(84f, 0f),
            Size = new Vector2(110f, 70f),
            FontSize = 54f,
            Align = TextAlign.Left,
            Color = Color.White,
            // The opener writes the label only after its first payment; until then it shows the starting price.
            Value = price.ToString(CultureInfo.InvariantCulture),
        });
    }
}

using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Level;

/// <summary>
/// Fits the minion store into a building that an opener brings up: the store sits on the building's root,
/// which carries the flag the opener sets. Its volume is the pad where the player stood to pay, switched
/// off until 2 s after the building has risen, so paying for the building never pays gold into it as well.
/// The gold pieces jump into the building, onto the store's own point at its middle.
/// </summary>
public static class StoreFront
{
    public static MinionStore Fit(Scene scene, SceneObject building, Vector3 zone, Vector3 sign)
    {
        var t = building.Transform;
        var pad = scene.CreateObject("StoreZone", t);
        pad.Transform.Position = zone;
        // Child 0 is what the zone grows.
        Openers.Marker(scene, pad.Transform, new Vector3(0f, 0.03f, 0f));
        pad.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(Openers.ZoneSize, 2f, Openers.ZoneSize) });
        pad.AddComponent<InteractionZone>();

        var post = Signboard.Create(scene, t, Vector3.Zero, "STORE", "5 gold → 1 worker", new Color(1f, 0.85f, 0.3f));
        post.Transform.Position = sign;

        var volume = building.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = t.InverseTransformPoint(zone) + new Vector3(0, 1f, 0),
            Size = new Vector3(Openers.ZoneSize, 2f, Openers.ZoneSize),
            Enabled = false,
        });
        return building.AddComponent(new MinionStore { panelCollider = volume });
    }
}

using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Stations;

/// <summary>
/// The clods a paying station pulls from the player: one to three copies of a dirt template appear above
/// and around the player and fly into the station, shrinking to nothing as they arrive, then are destroyed.
/// The copies get no behaviour beyond that; a template with a pickup trigger must keep it switched off.
/// </summary>
public static class DirtFlyIn
{
    public const float FlightTime = 0.8f;
    public const int MinPieces = 1, MaxPiecesExclusive = 4;
    public const float SpreadXZ = 1.01f, MinHeight = 2.01f, MaxHeight = 3.01f;
    public const float MinScale = 1f, MaxScale = 2.5f;
    public static readonly Vector3 EndScale = new(0.01f);

    /// <summary>
    /// Throws the pieces from <paramref name="from"/> into <paramref name="to"/>, drawing from the scene's
    /// random numbers in a fixed order: the count, then per piece x, y and z of its offset and its scale.
    /// Each piece carries its own target point, so it lands even when the station is gone meanwhile.
    /// </summary>
    public static void Throw(Scene scene, Template dirtPrefab, Transform from, Transform to)
    {
        var random = scene.Random;
        int count = random.Range(MinPieces, MaxPiecesExclusive);
        for (int i = 0; i < count; i++)
        {
            float x = random.Range(-SpreadXZ, SpreadXZ);
            float y = random.Range(MinHeight, MaxHeight);
            float z = random.Range(-SpreadXZ, SpreadXZ);
            var piece = scene.Instantiate(dirtPrefab, from.Position + new Vector3(x, y, z), Quaternion.Identity);
            var t = piece.Transform;
            t.LocalScale *= random.Range(MinScale, MaxScale);
            t.MoveTo(to.Position, FlightTime);
            t.ScaleTo(EndScale, FlightTime).OnComplete(() => scene.Destroy(piece));
        }
    }
}

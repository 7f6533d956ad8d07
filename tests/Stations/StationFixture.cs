using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

/// <summary>
/// A headless scene with the game manager, a player and helpers that deliver trigger reports by hand,
/// so a test decides exactly which physics steps the player spends inside a station.
/// </summary>
internal sealed class StationFixture
{
    public GameFixture Game { get; }
    public Scene Scene => Game.Scene;
    public Player Player { get; }
    public Collider PlayerCollider { get; }

    /// <summary>Copies of this template are the thrown clods; its root is squashed to show the scale is multiplied.</summary>
    public static readonly Vector3 DirtScale = new(1f, 0.5f, 1f);
    public Template Dirt { get; } = new("Dirt", root => root.Transform.LocalScale = DirtScale);

    public StationFixture(int rock = 0)
    {
        Game = new GameFixture(rock: rock);
        Player = Game.AddPlayer(new Vector3(0, 0, 0));
        PlayerCollider = GameFixture.ColliderOf(Player);
    }

    public T AddStation<T>(T station, Vector3? position = null) where T : Interactable
    {
        // Far from the player, with no volume of its own: only the reports a test delivers reach it.
        var o = Scene.CreateObject(typeof(T).Name, position ?? new Vector3(20, 0, 20));
        return o.AddComponent(station);
    }

    /// <summary>An opener with its price label and an inactive construction root, started.</summary>
    public (ConstructionOpener opener, SceneObject construction) AddOpener(int price, bool withFlag = true)
    {
        var construction = Scene.CreateObject("Construction", new Vector3(20, 0, 24));
        Scene.CreateObject("Wall", construction.Transform);
        if (withFlag) construction.AddComponent<IsActive>();
        construction.SetActive(false);
        var opener = AddStation(new ConstructionOpener { price = price, targetRootObject = construction, dirtPrefab = Dirt });
        opener.remainingPriceText = Scene.CreateObject("PriceText", opener.Transform)
            .AddComponent(new Text { Value = price.ToString() });
        Game.Run();
        return (opener, construction);
    }

    public List<SceneObject> LiveDirt() => Scene.Objects.Where(o => o.Name == "Dirt" && !o.IsDestroyed).ToList();

    public static void Stay(Component station, Collider other) => station.OnTriggerStay(other);

    public static void Leave(Component station, Collider other) => station.OnTriggerLeave(other);

    public static void Enter(Component station, Collider other) => station.OnTriggerEnter(other);
}

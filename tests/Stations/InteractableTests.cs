using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

public class InteractableTests
{
    /// <summary>Counts its actions and keeps the base exit.</summary>
    private sealed class CountingStation : Interactable
    {
        public readonly List<float> stAtAction = new();
        public override void DoAction(Player player) => stAtAction.Add(st);
    }

    private sealed class StationWithoutAction : Interactable
    {
        public StationWithoutAction() => interval = 0f;
    }

    /// <summary>
    /// Each letter of <paramref name="script"/> is one report delivered to the station, with a step time of
    /// 0.25 s: P/p the player stays/leaves, E/e a body tagged "Enemy", B/b a body tagged "Player" that
    /// carries no Player component.
    /// </summary>
    [Theory]
    [InlineData("base", 0f, "P", 1, 0f)]          // interval 0 acts on the first step inside
    [InlineData("base", 0.5f, "PP", 0, 0.5f)]     // st equal to the interval does not act...
    [InlineData("base", 0.5f, "PPP", 1, 0f)]      // ...the next step does
    [InlineData("base", 1f, "PPpP", 0, 0.25f)]    // the base exit starts again from 0
    [InlineData("opener", 1f, "PPpP", 0, 0.75f)]  // the opener's exit keeps what was summed
    [InlineData("base", 0f, "EEBB", 0, 0f)]       // other tags, and a tagged body that is no player, never count
    [InlineData("base", 1f, "PPeb", 0, 0.5f)]     // ...and never exit
    [InlineData("paused", 0f, "PPpP", 0, 0f)]     // a paused station does not count; the base exit does not resume it
    public void Timing_rule(string kind, float interval, string script, int actions, float stAfter)
    {
        using var log = new LogCapture();
        var f = new StationFixture(rock: 0);
        var enemy = GameFixture.ColliderOf(f.Game.AddEnemy("Enemy", new Vector3(-20, 0, 0)));
        var bare = GameFixture.ColliderOf(f.Game.AddEnemy("NotAPlayer", new Vector3(-20, 0, 5), tag: "Player"));
        var counting = kind == "opener" ? null : new CountingStation();
        Interactable station = counting is null
            ? f.AddOpener(price: 100).opener
            : f.AddStation(counting);
        f.Game.Run();
        station.interval = interval;
        station.canInteract = kind != "paused";
        f.Scene.Time.StepTime = 0.25f;

        foreach (char c in script)
        {
            var other = char.ToUpperInvariant(c) switch { 'P' => f.PlayerCollider, 'E' => enemy, _ => bare };
            if (char.IsUpper(c)) StationFixture.Stay(station, other);
            else StationFixture.Leave(station, other);
        }

        if (counting is not null)
        {
            Assert.Equal(actions, counting.stAtAction.Count);
            Assert.All(counting.stAtAction, s => Assert.Equal(0f, s)); // progress is reset before the action runs
        }
        Assert.Equal(stAfter, station.st);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_station_without_its_own_action_fails_as_not_implemented()
    {
        var f = new StationFixture();
        var station = f.AddStation(new StationWithoutAction());
        f.Game.Run();
        var e = Assert.Throws<NotImplementedException>(() => StationFixture.Stay(station, f.PlayerCollider));
        Assert.Contains("StationWithoutAction", e.Message);
    }

    [Fact]
    public void Stepping_back_onto_the_marker_while_it_shrinks_grows_it_from_where_it_is()
    {
        var f = new StationFixture();
        var zone = f.Scene.CreateObject("Zone", new Vector3(-10, 0, 0));
        var marker = f.Scene.CreateObject("Marker", zone.Transform).Transform;
        var initial = new Vector3(2f, 0.1f, 2f);
        marker.LocalScale = initial;
        var markerZone = zone.AddComponent<InteractionZone>();
        var enemy = GameFixture.ColliderOf(f.Game.AddEnemy("Enemy", new Vector3(-20, 0, 0)));
        f.Game.Run();
        Assert.Same(marker, markerZone.imageToScale);

        StationFixture.Enter(markerZone, enemy);
        Assert.Equal(0, f.Scene.Tweens.Count);

        StationFixture.Enter(markerZone, f.PlayerCollider);
        f.Game.RunSeconds(0.35f);
        PlayerMovementTests.AssertClose(initial * 1.2f, marker.LocalScale);

        StationFixture.Leave(markerZone, f.PlayerCollider);
        f.Game.RunSeconds(0.1f);
        var atReentry = marker.LocalScale;
        StationFixture.Enter(markerZone, f.PlayerCollider);
        var peak = Vector3.Zero;
        for (int i = 0; i < 40; i++)
        {
            f.Game.Run();
            if (marker.LocalScale.X > peak.X) peak = marker.LocalScale;
        }

        // The grow aims at 1.2 times the scale it started from, not at 1.2 times the initial scale.
        PlayerMovementTests.AssertClose(atReentry * 1.2f, peak);
        Assert.True(peak.X > initial.X * 1.2f + 0.05f, $"peak {peak.X} should pass {initial.X * 1.2f}");
        // The shrink was never stopped: it runs on to its end after the grow.
        PlayerMovementTests.AssertClose(initial, marker.LocalScale);
    }
}
